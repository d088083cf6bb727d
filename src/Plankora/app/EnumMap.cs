using System.Runtime.CompilerServices;

namespace Plankora;

/// <summary>
/// A map keyed by a small enum, held in an array indexed by the enum's value. It stands in for a dictionary keyed
/// by an enum: the library's dictionary over our own enums has no precompiled code and is compiled at run time on
/// every start, while this type's code is precompiled with ours (it lives in the same assembly as the enums: one
/// in another of our assemblies would not be). Enumeration goes in key order.
/// </summary>
public sealed class EnumMap<TKey, TValue>
    where TKey : struct, Enum
{
    // Every key's slot: the enum's largest value + 1 (its values must be 0 or more).
    private static readonly int Slots = CountSlots();

    private readonly TValue[] _values = new TValue[Slots];
    private readonly bool[] _present = new bool[Slots];

    public int Count { get; private set; }

    public TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"No entry for {key}.");
        set
        {
            var i = Index(key);
            if (!_present[i]) { _present[i] = true; Count++; }
            _values[i] = value;
        }
    }

    /// <summary>Adds an entry; a key that is already there is an error, as in a dictionary.</summary>
    public void Add(TKey key, TValue value)
    {
        if (ContainsKey(key)) throw new ArgumentException($"An entry for {key} is already there.", nameof(key));
        this[key] = value;
    }

    public bool ContainsKey(TKey key) => _present[Index(key)];

    public bool TryGetValue(TKey key, out TValue value)
    {
        var i = Index(key);
        value = _present[i] ? _values[i] : default!;
        return _present[i];
    }

    public TValue? GetValueOrDefault(TKey key) => TryGetValue(key, out var value) ? value : default;

    public bool Remove(TKey key) => Remove(key, out _);

    public bool Remove(TKey key, out TValue value)
    {
        var i = Index(key);
        if (!TryGetValue(key, out value)) return false;
        _present[i] = false;
        _values[i] = default!;
        Count--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_values);
        Array.Clear(_present);
        Count = 0;
    }

    /// <summary>The keys present, in order.</summary>
    public IEnumerable<TKey> Keys
    {
        get
        {
            for (var i = 0; i < Slots; i++)
                if (_present[i]) yield return KeyOf(i);
        }
    }

    /// <summary>The values in key order, without allocating.</summary>
    public ValueEnumerator Values => new(this);

    public struct ValueEnumerator(EnumMap<TKey, TValue> map)
    {
        private int _index = -1;

        public readonly TValue Current => map._values[_index];

        public bool MoveNext()
        {
            while (++_index < map._present.Length)
                if (map._present[_index]) return true;
            return false;
        }

        public readonly ValueEnumerator GetEnumerator() => this;
    }

    private static int Index(TKey key)
    {
        var i = EnumValues<TKey>.ToInt(key);
        if ((uint)i >= (uint)Slots) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a value of its enum.");
        return i;
    }

    private static TKey KeyOf(int index) => Unsafe.As<int, TKey>(ref index);

    private static int CountSlots()
    {
        var slots = 0;
        for (var i = 0; i < EnumValues<TKey>.Count; i++)
        {
            var value = EnumValues<TKey>.ToInt(EnumValues<TKey>.ValueAt(i));
            if (value < 0) throw new NotSupportedException($"{typeof(TKey).Name} has a negative value.");
            slots = Math.Max(slots, value + 1);
        }
        return slots;
    }
}
