namespace Plankora;

/// <summary>A drop a player or a hint proposes: the piece of bar slot <paramref name="slot"/> with its bottom-left corner on (x, y).</summary>
public readonly record struct Placement(int slot, int x, int y)
{
    public Move ToMove(double time = 0) => new(slot, x, y, time);
}
