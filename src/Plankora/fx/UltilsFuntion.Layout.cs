using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// Screen and layout helpers.
public static partial class UltilsFuntion
{
    /// <summary>True when the pointer sits on the window's border (a drag that left the window ends up there).</summary>
    public static bool IsOutScreen(World world)
    {
        var p = world.input.pointer;
        // The pointer counts pixels from the top; the border test counts them from the bottom.
        return IsOutScreen(new Vector2(p.X, world.screenHeight - p.Y), world.screenWidth, world.screenHeight);
    }

    /// <summary>The border test on a pointer in pixels from the lower-left corner of a <paramref name="width"/> x <paramref name="height"/> screen.</summary>
    public static bool IsOutScreen(Vector2 pointer, int width, int height) =>
        pointer.X == 0f || pointer.Y == 0f || pointer.X >= width - 1 || pointer.Y >= height - 1;

    /// <summary>The box around everything drawn under <paramref name="root"/> (its own drawables included), grown from its position.</summary>
    public static Bounds CalculateBoundGroupModel(GameObject root)
    {
        var box = new Bounds(root.transform.position, Vector3.Zero);
        var drawables = new List<WorldDrawable>();
        root.GetComponentsInChildren(drawables);
        foreach (var d in drawables)
            if (d.isActiveAndEnabled) box = box.Encapsulate(WorldBounds(d));
        return box;
    }

    /// <summary>A picture's turned and scaled rectangle; anything else counts as the point it is drawn at.</summary>
    private static Bounds WorldBounds(WorldDrawable d)
    {
        var t = d.transform;
        if (d is not SpriteRenderer s) return new Bounds(t.position, Vector3.Zero);
        var scale = t.lossyScale;
        var w = MathF.Abs(s.size.X * scale.X);
        var h = MathF.Abs(s.size.Y * scale.Y);
        var (sin, cos) = MathF.SinCos(t.rotation * (MathF.PI / 180f));
        var bw = MathF.Abs(w * cos) + MathF.Abs(h * sin);
        var bh = MathF.Abs(w * sin) + MathF.Abs(h * cos);
        return new Bounds(t.position, new Vector3(bw, bh, 0f));
    }
}
