using System.Xml;

namespace Plankora;

/// <summary>
/// An array written as one element per entry, directly in the record, with no wrapper; absent entries are left
/// out. Read back from every element of its name, wherever it stands among the others; none leaves the field
/// as a new record has it.
/// </summary>
internal sealed class ListField<T, TV>(string element, XmlValue<TV> value, Func<T, TV[]?> get, Action<T, TV[]> set) : RecordField<T>(element)
{
    public override void Write(XmlWriter writer, T record)
    {
        foreach (var entry in get(record) ?? [])
            if (entry is not null) value.Write(writer, element, entry);
    }

    public override bool Read(RecordReader reader, T record, ref object? state)
    {
        var entries = (ValueList<TV>)(state ??= new ValueList<TV>());
        entries.Add(value.Read(reader, nullable: false));
        return true;
    }

    public override void Finish(T record, object? state)
    {
        if (state is ValueList<TV> entries) set(record, entries.ToArray());
    }
}
