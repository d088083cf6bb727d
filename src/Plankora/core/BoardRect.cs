using System.Numerics;

namespace Plankora;

/// <summary>An axis-aligned rectangle, half-open: the left and bottom edges belong to it, the right and top edges do not.</summary>
public readonly record struct BoardRect(float xMin, float yMin, float xMax, float yMax)
{
    public Vector2 center => new((xMin + xMax) * 0.5f, (yMin + yMax) * 0.5f);
    public float width => xMax - xMin;
    public float height => yMax - yMin;

    public bool Contains(float x, float y) => x >= xMin && x < xMax && y >= yMin && y < yMax;
}
