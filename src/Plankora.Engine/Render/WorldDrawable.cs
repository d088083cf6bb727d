namespace Plankora.Engine;

/// <summary>Something drawn in the world pass, lower orders first.</summary>
public abstract class WorldDrawable : Component, IColored
{
    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;

    /// <summary>
    /// A picture that rarely changes (a background, a board's panel and slots). While the ones that lead the draw
    /// order all say so and stay as they are, they are drawn once into a layer the renderer keeps, and shown from it.
    /// </summary>
    public bool isStatic { get; set; }

    internal abstract void Draw(IRenderer r, Camera cam);

    /// <summary>Folds everything that decides how this draws into <paramref name="hash"/>.</summary>
    internal virtual void AddDrawState(ref HashCode hash)
    {
        var t = transform;
        hash.Add(sortingOrder);
        hash.Add(color);
        hash.Add(t.position);
        hash.Add(t.lossyScale);
        hash.Add(t.rotation);
    }
}
