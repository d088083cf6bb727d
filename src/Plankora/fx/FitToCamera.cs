using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Keeps a sprite covering the whole view (with a little spare for camera shakes), following window resizes.</summary>
public sealed class FitToCamera : Component
{
    public float overscan = 1.04f;
    private SpriteRenderer? _sprite;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        Fit();
    }

    // Follows the window, which only a resize changes.
    protected override bool isAnimating => false;

    protected override void Update() => Fit();

    private void Fit()
    {
        var cam = world.mainCamera;
        if (_sprite is null || cam is null) return;
        var h = 2f * cam.orthographicSize;
        var w = h * world.screenWidth / Math.Max(1, world.screenHeight);
        _sprite.size = new Vector2(w * overscan, h * overscan);
    }
}
