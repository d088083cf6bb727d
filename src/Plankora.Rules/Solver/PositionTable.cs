namespace Plankora;

/// <summary>
/// The positions one level of a search has reached, keyed by board occupancy and the bar slots used, so boards
/// reached in different orders are one. Open addressing over fixed arrays with a generation stamp: clearing is a
/// counter bump, and the order of anything depends only on what was put in, never on a process-wide hash seed.
/// </summary>
internal sealed class PositionTable
{
    private readonly ulong[] _low;
    private readonly ulong[] _high;
    private readonly byte[] _used;
    private readonly int[] _value;
    private readonly int[] _stamp;
    private readonly int _mask;
    private int _generation = 1;

    public PositionTable(int capacityPowerOfTwo)
    {
        var n = 1 << capacityPowerOfTwo;
        _low = new ulong[n];
        _high = new ulong[n];
        _used = new byte[n];
        _value = new int[n];
        _stamp = new int[n];
        _mask = n - 1;
    }

    public int capacity => _mask + 1;

    public void Clear()
    {
        if (++_generation != int.MaxValue) return;
        Array.Clear(_stamp);
        _generation = 1;
    }

    /// <summary>
    /// Finds the position, or adds it with <paramref name="valueIfNew"/>. Returns its slot; <paramref name="added"/>
    /// tells which. A full table adds nothing and returns -1.
    /// </summary>
    public int FindOrAdd(BoardMask cells, int used, int valueIfNew, out bool added)
    {
        var h = cells.low * 0x9E3779B97F4A7C15ul ^ (cells.high + (ulong)used) * 0xC2B2AE3D27D4EB4Ful;
        var i = (int)(h >> 40) & _mask;
        for (var probe = 0; probe <= _mask; probe++, i = (i + 1) & _mask)
        {
            if (_stamp[i] != _generation)
            {
                _stamp[i] = _generation;
                _low[i] = cells.low;
                _high[i] = cells.high;
                _used[i] = (byte)used;
                _value[i] = valueIfNew;
                added = true;
                return i;
            }
            if (_low[i] == cells.low && _high[i] == cells.high && _used[i] == used)
            {
                added = false;
                return i;
            }
        }
        added = false;
        return -1;
    }

    public ref int ValueAt(int slot) => ref _value[slot];
}
