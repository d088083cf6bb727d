namespace Plankora.ScoreStore;

/// <summary>
/// Order-statistic index over distinct 64-bit keys: position of a key and key at a position in O(log n).
/// Keys live in sorted blocks of at most <see cref="MaxBlock"/>; a Fenwick tree over the block sizes turns
/// a block number into the count of keys before it. Not thread-safe: the owner locks.
/// </summary>
internal sealed class RankIndex
{
    private const int MaxBlock = 1024;
    private const int LoadBlock = MaxBlock / 2;
    private readonly List<List<long>> _blocks = [];
    private int[] _tree = [0];

    public int count { get; private set; }

    /// <summary>Replaces the content with <paramref name="sortedKeys"/>, which must be ascending and distinct.</summary>
    public void Load(IEnumerable<long> sortedKeys)
    {
        _blocks.Clear();
        count = 0;
        var block = new List<long>(MaxBlock);
        foreach (var k in sortedKeys)
        {
            if (block.Count > 0 && block[^1] >= k) throw new ArgumentException("keys must be ascending and distinct", nameof(sortedKeys));
            block.Add(k);
            count++;
            if (block.Count == LoadBlock)
            {
                _blocks.Add(block);
                block = new List<long>(MaxBlock);
            }
        }
        if (block.Count > 0) _blocks.Add(block);
        Rebuild();
    }

    public void Add(long key)
    {
        if (_blocks.Count == 0)
        {
            _blocks.Add(new List<long>(MaxBlock) { key });
            count = 1;
            Rebuild();
            return;
        }
        var b = BlockFor(key);
        var block = _blocks[b];
        var i = block.BinarySearch(key);
        if (i >= 0) return;
        block.Insert(~i, key);
        count++;
        if (block.Count > MaxBlock)
        {
            var half = block.Count / 2;
            var upper = new List<long>(MaxBlock);
            upper.AddRange(block.GetRange(half, block.Count - half));
            block.RemoveRange(half, block.Count - half);
            _blocks.Insert(b + 1, upper);
            Rebuild();
        }
        else
        {
            Bump(b, 1);
        }
    }

    public bool Remove(long key)
    {
        if (_blocks.Count == 0) return false;
        var b = BlockFor(key);
        var block = _blocks[b];
        var i = block.BinarySearch(key);
        if (i < 0) return false;
        block.RemoveAt(i);
        count--;
        if (block.Count == 0)
        {
            _blocks.RemoveAt(b);
            Rebuild();
        }
        else
        {
            Bump(b, -1);
        }
        return true;
    }

    /// <summary>How many keys are smaller than <paramref name="key"/>: its 0-based position when present.</summary>
    public int RankOf(long key)
    {
        if (_blocks.Count == 0) return 0;
        var b = BlockFor(key);
        var i = _blocks[b].BinarySearch(key);
        return Before(b) + (i >= 0 ? i : ~i);
    }

    /// <summary>The key at 0-based <paramref name="position"/>.</summary>
    public bool TrySelect(int position, out long key)
    {
        key = 0;
        if (position < 0 || position >= count) return false;
        // Walk the Fenwick tree down to the block holding the position.
        var b = 0;
        var left = position;
        for (var step = HighestBit(_blocks.Count); step > 0; step >>= 1)
        {
            var next = b + step;
            if (next <= _blocks.Count && _tree[next] <= left)
            {
                b = next;
                left -= _tree[next];
            }
        }
        key = _blocks[b][left];
        return true;
    }

    /// <summary>First block whose last key is not below <paramref name="key"/>, or the last block.</summary>
    private int BlockFor(long key)
    {
        int lo = 0, hi = _blocks.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_blocks[mid][^1] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int Before(int block)
    {
        var sum = 0;
        for (var i = block; i > 0; i -= i & -i) sum += _tree[i];
        return sum;
    }

    private void Bump(int block, int delta)
    {
        for (var i = block + 1; i < _tree.Length; i += i & -i) _tree[i] += delta;
    }

    private void Rebuild()
    {
        _tree = new int[_blocks.Count + 1];
        for (var i = 1; i <= _blocks.Count; i++)
        {
            _tree[i] += _blocks[i - 1].Count;
            var parent = i + (i & -i);
            if (parent <= _blocks.Count) _tree[parent] += _tree[i];
        }
    }

    private static int HighestBit(int n)
    {
        var bit = 1;
        while (bit <= n) bit <<= 1;
        return bit >> 1;
    }
}
