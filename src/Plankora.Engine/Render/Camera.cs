/*
 * Converts between world units, where y grows upward, and screen pixels, where y grows downward
 * from the top-left corner. The first camera to wake becomes the world's main one.
 */
using System.Numerics;

namespace Plankora.Engine;

/// <summary>An orthographic camera: <see cref="orthographicSize"/> world units from the centre to the top edge.</summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = Color.black;

    public static Camera? main => World.Current?.mainCamera;

    protected override void Awake()
    {
        world.mainCamera ??= this;
    }

    protected override void OnDestroy()
    {
        // Only the main camera clears the slot; no other awake camera is promoted.
        if (world.mainCamera == this) world.mainCamera = null;
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => world.screenHeight / (2f * orthographicSize);

    public Vector2 WorldToScreen(Vector3 p)
    {
        var c = transform.position;
        var ppu = PixelsPerUnit;
        // At 800x600 and size 5 a unit is 60 pixels, so a point one right and one above the camera
        // lands at (460, 240).
        return new Vector2(world.screenWidth * 0.5f + (p.X - c.X) * ppu, world.screenHeight * 0.5f - (p.Y - c.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 s)
    {
        var c = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + (s.X - world.screenWidth * 0.5f) / ppu, c.Y - (s.Y - world.screenHeight * 0.5f) / ppu, 0f);
    }
}
