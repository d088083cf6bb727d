using System.Numerics;

namespace Plankora.Engine;

/// <summary>Something drawn in the world pass, lower orders first.</summary>
public abstract class WorldDrawable : Component, IColored
{
    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;
    internal abstract void Draw(IRenderer r, Camera cam);
}
