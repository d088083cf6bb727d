namespace Plankora.Engine;

/// <summary>The window's last windowed size and position, as a small JSON file.</summary>
internal sealed record WindowState(int X, int Y, int Width, int Height)
{
    public const int MinSide = 100;
    public const int MaxSide = 16384;

    public bool IsSane => Width >= MinSide && Height >= MinSide && Width <= MaxSide && Height <= MaxSide
        && Math.Abs(X) <= MaxSide * 4 && Math.Abs(Y) <= MaxSide * 4;
}
