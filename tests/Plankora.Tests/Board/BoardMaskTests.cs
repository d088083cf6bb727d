/*
 * Each check turns a UInt128 into a board word with Of, applies the operation there, and brings
 * the result back with Back to compare with the library's own answer.
 */
namespace Plankora.Tests.Board;

/// <summary>The board's 128-bit word against the library's 128-bit integer, over bits on both sides of the halves' seam.</summary>
public sealed class BoardMaskTests
{
    private static readonly UInt128[] Values =
    [
        UInt128.Zero, UInt128.One, UInt128.MaxValue, (UInt128)ulong.MaxValue, UInt128.One << 63, UInt128.One << 64,
        UInt128.One << 127, new(0x0123456789abcdef, 0xfedcba9876543210), new(0x8000000000000001, 0x8000000000000001),
    ];

    /// <summary>
    /// The argument order flips between the two types: BoardMask takes the low half first, UInt128
    /// the high half.
    /// </summary>
    private static BoardMask Of(UInt128 v) => new((ulong)v, (ulong)(v >> 64));

    private static UInt128 Back(BoardMask m) => new(m.high, m.low);

    public static TheoryData<int> Shifts()
    {
        var d = new TheoryData<int>();
        // UInt128 uses only the low seven bits of a shift count, so 128 must leave the word
        // unchanged and 130 must shift by 2, not clear it.
        foreach (var n in new[] { 0, 1, 5, 63, 64, 65, 100, 127, 128, 130 }) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Shifts))]
    public void Shifts_match_a_128_bit_integer(int n)
    {
        foreach (var v in Values)
        {
            Assert.Equal(v << n, Back(Of(v) << n));
            Assert.Equal(v >> n, Back(Of(v) >> n));
        }
    }

    [Fact]
    public void Logic_counts_and_the_lowest_bit_match_a_128_bit_integer()
    {
        foreach (var a in Values)
        {
            var m = Of(a);
            Assert.Equal(~a, Back(~m));
            Assert.Equal((int)UInt128.PopCount(a), m.count);
            // For zero the library returns 128, so an empty mask's lowest must be 128 too.
            Assert.Equal((int)UInt128.TrailingZeroCount(a), m.lowest);
            // At zero, a - 1 wraps to all ones and the AND gives zero: an empty mask stays empty.
            Assert.Equal(a & (a - 1), Back(m.withoutLowest));
            Assert.Equal(a == 0, m.isEmpty);
            foreach (var b in Values)
            {
                Assert.Equal(a & b, Back(m & Of(b)));
                Assert.Equal(a | b, Back(m | Of(b)));
                Assert.Equal(a == b, m == Of(b));
            }
        }
        for (var i = 0; i < 128; i++) Assert.Equal(UInt128.One << i, Back(BoardMask.Bit(i)));
        // One shifted by 128 is still one, which would make the expected value 0, so the full mask
        // is spelled out.
        for (var n = 0; n <= 128; n++) Assert.Equal(n == 128 ? UInt128.MaxValue : (UInt128.One << n) - 1, Back(BoardMask.LowBits(n)));
    }
}
