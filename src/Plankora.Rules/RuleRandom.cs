namespace Plankora;

/// <summary>
/// The draws of the game's rules (the shapes and colours dealt), apart from every effect's draws so that no debris,
/// shake or light ever changes a deal. xoshiro128**: 128 bits of state, which a saved game stores as four integers.
/// </summary>
public class RuleRandom
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A stream for <paramref name="seed"/>; the same seed always deals the same pieces.</summary>
    public RuleRandom(long seed) => Seed(seed);

    /// <summary>The whole state; setting it continues exactly where the stored stream was.</summary>
    public RuleRandomState state
    {
        get => new(_s0, _s1, _s2, _s3);
        set
        {
            if ((value.s0 | value.s1 | value.s2 | value.s3) == 0) throw new ArgumentException("an all-zero state never leaves zero", nameof(value));
            (_s0, _s1, _s2, _s3) = (value.s0, value.s1, value.s2, value.s3);
        }
    }

    public void Seed(long seed)
    {
        // splitmix64 spreads any seed, 0 included, over the four words.
        var z = (ulong)seed;
        ulong Next()
        {
            z += 0x9E3779B97F4A7C15UL;
            var x = z;
            x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
            x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
            return x ^ (x >> 31);
        }
        var a = Next();
        var b = Next();
        (_s0, _s1, _s2, _s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the low bound for an empty range.</summary>
    public virtual int Next(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (uint)(maxExclusive - minInclusive);
        // Multiply-shift with rejection of the few values that would favour the low end.
        var m = (ulong)NextUInt() * range;
        var low = (uint)m;
        if (low < range)
        {
            var threshold = (0u - range) % range;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * range;
                low = (uint)m;
            }
        }
        return minInclusive + (int)(m >> 32);
    }

    /// <summary>
    /// A stream of its own seeded from this one's state, which it leaves as it is: the revives draw from it, so a
    /// seed deals the same pieces whether or not the player revives.
    /// </summary>
    public RuleRandom Fork()
    {
        var seed = ((long)_s0 << 32 | _s1) ^ ((long)_s2 << 32 | _s3) ^ 0x5DEECE66DL;
        return new RuleRandom(seed);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));
}
