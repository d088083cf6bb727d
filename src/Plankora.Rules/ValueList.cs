using System.Collections;

namespace Plankora;

/// <summary>
/// A growable list for values of our own types (enums, structs), where the library's list would do. The library's
/// list over our types has no precompiled code and is compiled at run time in every run, while this type's code is
/// precompiled with ours; it keeps to the library's non-generic array calls for the same reason.
/// </summary>
public sealed class ValueList<T> : IReadOnlyList<T>
{
    private static readonly T[] None = new T[0];

    private T[] _items = None;

    public int Count { get; private set; }

    public T this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Add(T item)
    {
        if (Count == _items.Length) Grow(Count + 1);
        _items[Count++] = item;
    }

    private void Grow(int atLeast)
    {
        var grown = new T[Math.Max(atLeast, Math.Max(4, 2 * _items.Length))];
        Array.Copy(_items, grown, Count);
        _items = grown;
    }

    /// <summary>Room for <paramref name="n"/> more values after the last, to be written and then counted with
    /// <see cref="AddReserved"/>.</summary>
    internal Span<T> Reserve(int n)
    {
        if (Count + n > _items.Length) Grow(Count + n);
        return _items.AsSpan(Count, n);
    }

    /// <summary>Counts the first <paramref name="n"/> values written into the room <see cref="Reserve"/> gave.</summary>
    internal void AddReserved(int n) => Count += n;

    public void Clear()
    {
        // Values holding no references need no clearing: nothing is kept alive by them.
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>The values, in order, without copying.</summary>
    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    /// <summary>A new array of the values, in order.</summary>
    public T[] ToArray()
    {
        if (Count == 0) return None;
        var result = new T[Count];
        Array.Copy(_items, result, Count);
        return result;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(ValueList<T> list) : IEnumerator<T>
    {
        private int _index = -1;

        public readonly T Current => list._items[_index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < list.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
