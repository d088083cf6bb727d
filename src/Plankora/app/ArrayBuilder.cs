namespace Plankora;

/// <summary>
/// Collects values one at a time into an array, where a list would only be filled and copied out. For values of
/// our own types (enums, structs), whose library lists have no precompiled code and are compiled at run time on
/// every start: this type's code is precompiled with ours. It keeps to the library's non-generic array calls for
/// the same reason.
/// </summary>
internal sealed class ArrayBuilder<T>
{
    private static readonly T[] None = new T[0];

    private T[] _items = None;

    public int Count { get; private set; }

    public void Add(T item)
    {
        if (Count == _items.Length)
        {
            var grown = new T[Math.Max(4, 2 * _items.Length)];
            Array.Copy(_items, grown, Count);
            _items = grown;
        }
        _items[Count++] = item;
    }

    /// <summary>A new array of the values added, in order.</summary>
    public T[] ToArray()
    {
        if (Count == 0) return None;
        var result = new T[Count];
        Array.Copy(_items, result, Count);
        return result;
    }
}
