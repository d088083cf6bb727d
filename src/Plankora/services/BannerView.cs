using Plankora.Engine;

namespace Plankora;

/// <summary>A banner on screen: its size in pixels and where it sits.</summary>
public sealed class BannerView
{
    public float widthPx;
    public float heightPx;
    public (int x, int y) position;
    public void SetPosition(int x, int y) => position = (x, y);
}
