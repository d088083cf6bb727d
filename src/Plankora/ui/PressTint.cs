using Plankora.Engine;

namespace Plankora;

/// <summary>Darkens a button's picture while it is held down (the button itself also shrinks a little).</summary>
public sealed class PressTint : Component
{
    public Button? button;
    public Image? image;
    public Color normal;
    public Color pressed;
    private bool _shownPressed;

    /// <summary>The pressed look of a fill: the same hue, darker.</summary>
    public static Color Darken(Color c, float k = 0.8f) => new(c.r * k, c.g * k, c.b * k, c.a);

    // Follows the button, which only input changes.
    protected override bool isAnimating => false;

    protected override void Update()
    {
        if (button is null || image is null || button.isPressed == _shownPressed) return;
        _shownPressed = button.isPressed;
        // Keep whatever alpha a fade has set; only the tone changes.
        var c = _shownPressed ? pressed : normal;
        image.color = c.WithAlpha(image.color.a);
    }

    protected override void OnDisable()
    {
        if (image is not null && _shownPressed) image.color = normal.WithAlpha(image.color.a);
        _shownPressed = false;
    }
}
