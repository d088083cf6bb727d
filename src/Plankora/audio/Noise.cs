namespace Plankora;

/// <summary>White noise from a seeded xorshift, so a rendered sound (and every pass of a loop) is the same each time.</summary>
public struct Noise(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value in -1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / (1 << 24)) - 1f;
    }
}
