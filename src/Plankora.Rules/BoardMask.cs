using System.Numerics;

namespace Plankora;

/// <summary>
/// A set of board cells as the bits of one 128-bit word, in two 64-bit halves, laid out as <see cref="BoardModel"/>
/// lays out cells. Ours rather than the library's 128-bit integer: that one's layout is not fixed between library
/// versions, so precompiled code that shifts one, or reads a field of a class that holds one, is turned down at run
/// time, and the board's rules and the moves that use them were all compiled again by the JIT in every game.
/// </summary>
public readonly struct BoardMask : IEquatable<BoardMask>
{
    public readonly ulong low;
    public readonly ulong high;

    public BoardMask(ulong low, ulong high)
    {
        this.low = low;
        this.high = high;
    }

    public static BoardMask Zero => default;

    /// <summary>Bit <paramref name="i"/> (0..127) alone.</summary>
    public static BoardMask Bit(int i) => i < 64 ? new(1ul << i, 0) : new(0, 1ul << (i - 64));

    /// <summary>The lowest <paramref name="n"/> bits (0..128).</summary>
    public static BoardMask LowBits(int n) => n switch
    {
        >= 128 => new(ulong.MaxValue, ulong.MaxValue),
        >= 64 => new(ulong.MaxValue, (1ul << (n - 64)) - 1),
        _ => new((1ul << n) - 1, 0),
    };

    public bool isEmpty => (low | high) == 0;

    /// <summary>The number of bits set.</summary>
    public int count => BitOperations.PopCount(low) + BitOperations.PopCount(high);

    /// <summary>The lowest bit set; 128 when none is.</summary>
    public int lowest => low != 0 ? BitOperations.TrailingZeroCount(low) : 64 + BitOperations.TrailingZeroCount(high);

    /// <summary>The same bits but the lowest.</summary>
    public BoardMask withoutLowest => low != 0 ? new(low & (low - 1), high) : new(0, high & (high - 1));

    public static BoardMask operator &(BoardMask a, BoardMask b) => new(a.low & b.low, a.high & b.high);

    public static BoardMask operator |(BoardMask a, BoardMask b) => new(a.low | b.low, a.high | b.high);

    public static BoardMask operator ~(BoardMask a) => new(~a.low, ~a.high);

    /// <summary>Moves every bit up by <paramref name="n"/> (taken modulo 128, as for a 128-bit integer).</summary>
    public static BoardMask operator <<(BoardMask a, int n)
    {
        n &= 127;
        if (n == 0) return a;
        return n < 64 ? new(a.low << n, (a.high << n) | (a.low >> (64 - n))) : new(0, a.low << (n - 64));
    }

    /// <summary>Moves every bit down by <paramref name="n"/> (taken modulo 128).</summary>
    public static BoardMask operator >>(BoardMask a, int n)
    {
        n &= 127;
        if (n == 0) return a;
        return n < 64 ? new((a.low >> n) | (a.high << (64 - n)), a.high >> n) : new(a.high >> (n - 64), 0);
    }

    public static bool operator ==(BoardMask a, BoardMask b) => a.low == b.low && a.high == b.high;

    public static bool operator !=(BoardMask a, BoardMask b) => !(a == b);

    public bool Equals(BoardMask other) => this == other;

    public override bool Equals(object? obj) => obj is BoardMask other && this == other;

    public override int GetHashCode() => (low ^ (high * 0x9E3779B97F4A7C15ul)).GetHashCode();

    public override string ToString() => $"{high:x16}{low:x16}";
}
