using Plankora.Engine;

namespace Plankora;

/// <summary>Darkens a button's picture while it is held down (the button itself also shrinks a little).</summary>
public sealed class PressTint : Component
{
    public Button? button;
    public Image? image;
    public Color normal;
    public Color pressed;
    private int _shown;

    /// <summary>The pressed look of a fill: the same hue, darker.</summary>
    public static Color Darken(Color c, float k = 0.8f) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>The look of a fill under the mouse or the keyboard's focus: the same hue, a little lighter.</summary>
    public static Color Lighten(Color c, float k = 0.14f) => new(c.r + (1f - c.r) * k, c.g + (1f - c.g) * k, c.b + (1f - c.b) * k, c.a);

    // Follows the button, which only input changes.
    protected override bool isAnimating => false;

    protected override void Update()
    {
        if (button is null || image is null) return;
        var state = button.isPressed ? 2 : button.isHovered || button.isFocused ? 1 : 0;
        if (state == _shown) return;
        _shown = state;
        // Keep whatever alpha a fade has set; only the tone changes.
        var c = state == 2 ? pressed : state == 1 ? Lighten(normal) : normal;
        image.color = c.WithAlpha(image.color.a);
    }

    /// <summary>Pressed (2), under the mouse or focused (1), or at rest (0), as last drawn.</summary>
    public int shownState => _shown;

    protected override void OnDisable()
    {
        if (image is not null && _shown != 0) image.color = normal.WithAlpha(image.color.a);
        _shown = 0;
    }
}
