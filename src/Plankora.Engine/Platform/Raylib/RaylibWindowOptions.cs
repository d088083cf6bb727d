namespace Plankora.Engine;

/// <summary>How <see cref="RaylibPlatform"/> opens its window.</summary>
public sealed record RaylibWindowOptions
{
    public string Title { get; init; } = "Plankora";

    /// <summary>Initial size in pixels; 0 means the remembered size, else the reference shape at 85 % of the monitor's height.</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The shape a new window takes when no size is given or remembered (width to height).</summary>
    public int ReferenceWidth { get; init; } = 1;
    public int ReferenceHeight { get; init; } = 1;

    /// <summary>Font families to draw text with, best first; none found means the built-in font.</summary>
    public IReadOnlyList<FontFamily> Fonts { get; init; } = [];

    /// <summary>A family with wide symbol coverage to borrow the glyphs the chosen font lacks from.</summary>
    public FontFamily? SymbolsFont { get; init; }

    /// <summary>Where the last font lookup's answer is kept between runs (<see cref="FontLookupCache"/>); null asks every time.</summary>
    public string? FontCacheFile { get; init; }

    /// <summary>Where the window's size and position are kept between runs; null keeps nothing.</summary>
    public string? StateFile { get; init; }

    /// <summary>A folder where the window library may keep its parsed keyboard compose table between runs; null keeps none.</summary>
    public string? ComposeCacheFolder { get; init; }

    /// <summary>
    /// Called on the main thread when the display's connection is gone for good, with no window left to draw in;
    /// it ends the run in its own way and returns the exit code, and the process then exits.
    /// </summary>
    public Func<int>? OnDisplayLost { get; init; }

    public int TargetFps { get; init; } = 60;
    /// <summary>Off by default: the painted art and rounded shapes carry their own soft edges, and multisampling
    /// costs the software GL drivers a large share of every frame and of opening the window.</summary>
    public bool Msaa4x { get; init; }
    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size the player can drag a resizable window to.</summary>
    public int MinWidth { get; init; } = 180;
    public int MinHeight { get; init; } = 320;
    public bool VSync { get; init; } = true;
}
