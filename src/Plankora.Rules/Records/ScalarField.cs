using System.Xml;

namespace Plankora;

/// <summary>A field of one value, one element; the first element of its name counts and later ones are skipped.</summary>
internal sealed class ScalarField<T, TV>(string element, XmlValue<TV> value, Func<T, TV> get, Action<T, TV> set) : RecordField<T>(element)
{
    private static readonly object Seen = new();

    public override void Write(XmlWriter writer, T record) => value.Write(writer, element, get(record));

    public override bool Read(RecordReader reader, T record, ref object? state)
    {
        if (state is not null) return false;
        set(record, value.Read(reader, nullable: false));
        state = Seen;
        return true;
    }
}
