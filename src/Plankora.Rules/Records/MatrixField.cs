using System.Xml;

namespace Plankora;

/// <summary>
/// An array of arrays: a wrapper element, in it one item element per inner array, in each one element per entry
/// named after the entry's type. An absent inner array or entry is an empty element marked xsi:nil. A wrapper
/// met again replaces what the one before gave; a wrapper marked xsi:nil leaves the field as it is.
/// </summary>
internal sealed class MatrixField<T, TV>(string wrapper, string item, XmlValue<TV> entry, Func<T, TV[][]?> get, Action<T, TV[][]> set)
    : RecordField<T>(wrapper)
{
    public override void Write(XmlWriter writer, T record)
    {
        if (get(record) is not { } matrix) return;
        writer.WriteStartElement(element);
        foreach (var inner in matrix)
        {
            if (inner is null)
            {
                WriteNil(writer, item);
                continue;
            }
            writer.WriteStartElement(item);
            foreach (var value in inner)
            {
                if (value is null) WriteNil(writer, entry.typeName);
                else entry.Write(writer, entry.typeName, value);
            }
            writer.WriteEndElement();
        }
        writer.WriteEndElement();
    }

    public override bool Read(RecordReader reader, T record, ref object? state)
    {
        if (reader.IsNil())
        {
            reader.xml.Skip();
            return true;
        }
        var matrix = new List<TV[]>();
        if (reader.Enter())
        {
            while (reader.NextChild())
            {
                if (!reader.IsElement(item)) reader.xml.Skip();
                else if (reader.IsNil())
                {
                    reader.xml.Skip();
                    matrix.Add(null!);
                }
                else matrix.Add(ReadInner(reader));
            }
            reader.Leave();
        }
        set(record, [.. matrix]);
        return true;
    }

    private TV[] ReadInner(RecordReader reader)
    {
        var values = new ValueList<TV>();
        if (reader.Enter())
        {
            while (reader.NextChild())
            {
                if (reader.IsElement(entry.typeName)) values.Add(entry.Read(reader, nullable: true));
                else reader.xml.Skip();
            }
            reader.Leave();
        }
        return values.ToArray();
    }

    private static void WriteNil(XmlWriter writer, string name)
    {
        writer.WriteStartElement(name);
        writer.WriteAttributeString("nil", RecordReader.InstanceNamespace, "true");
        writer.WriteEndElement();
    }
}
