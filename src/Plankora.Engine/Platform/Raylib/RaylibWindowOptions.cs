namespace Plankora.Engine;

/// <summary>How <see cref="RaylibPlatform"/> opens its window.</summary>
public sealed record RaylibWindowOptions
{
    public string Title { get; init; } = "Plankora";

    /// <summary>Initial size in pixels; 0 means the remembered size, else portrait at 85 % of the monitor's height.</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Where the window's size and position are kept between runs; null keeps nothing.</summary>
    public string? StateFile { get; init; }

    public int TargetFps { get; init; } = 60;
    public bool Msaa4x { get; init; } = true;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
}
