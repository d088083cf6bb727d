using System.Xml;

namespace Plankora;

/// <summary>
/// A record type in its XML form: its type name, the element it is read from at the root of a document, and its
/// fields in the order they are written. Built once as a table (<see cref="Scalar"/>, <see cref="List"/>,
/// <see cref="Matrix"/>); written and read by hand, with no code generated at run time.
/// </summary>
internal sealed class RecordShape<T>(string typeName, Func<T> create, string? root = null) : XmlValue<T> where T : class
{
    private readonly List<RecordField<T>> _fields = [];

    public override string typeName { get; } = typeName;

    public RecordShape<T> Scalar<TV>(string element, XmlValue<TV> value, Func<T, TV> get, Action<T, TV> set) =>
        Add(new ScalarField<T, TV>(element, value, get, set));

    public RecordShape<T> List<TV>(string element, XmlValue<TV> value, Func<T, TV[]?> get, Action<T, TV[]> set) =>
        Add(new ListField<T, TV>(element, value, get, set));

    public RecordShape<T> Matrix<TV>(string wrapper, string item, XmlValue<TV> entry, Func<T, TV[][]?> get, Action<T, TV[][]> set) =>
        Add(new MatrixField<T, TV>(wrapper, item, entry, get, set));

    private RecordShape<T> Add(RecordField<T> field)
    {
        _fields.Add(field);
        return this;
    }

    /// <summary>The whole document: the declaration, then the root element declaring the xsi and xsd prefixes.</summary>
    public void WriteDocument(XmlWriter writer, T record)
    {
        writer.WriteStartDocument();
        writer.WriteStartElement(RootName);
        writer.WriteAttributeString("xmlns", "xsi", null, RecordReader.InstanceNamespace);
        writer.WriteAttributeString("xmlns", "xsd", null, RecordReader.SchemaNamespace);
        foreach (var field in _fields) field.Write(writer, record);
        writer.WriteEndElement();
        writer.WriteEndDocument();
    }

    public override void Write(XmlWriter writer, string element, T value)
    {
        writer.WriteStartElement(element);
        foreach (var field in _fields) field.Write(writer, value);
        writer.WriteEndElement();
    }

    /// <summary>The record at the root of a document; a root marked xsi:nil holds none.</summary>
    public T ReadDocument(RecordReader reader)
    {
        var xml = reader.xml;
        xml.MoveToContent();
        if (!reader.IsElement(RootName))
        {
            var ns = xml.NamespaceURI.Length == 0 ? "" : $" xmlns='{xml.NamespaceURI}'";
            throw RecordReader.Fail(reader.Here(), $"<{xml.Name}{ns}> was not expected; the document's root must be <{RootName}>");
        }
        return Read(reader, nullable: true) ?? throw new InvalidDataException("the document holds no record");
    }

    public override T Read(RecordReader reader, bool nullable)
    {
        var xml = reader.xml;
        var at = reader.Here();
        var type = reader.XsiType();
        var absent = nullable && reader.IsNil();
        if (type is var (name, ns) && (name != typeName || ns.Length != 0))
            throw RecordReader.Fail(at, $"<{xml.Name}> names the type {RecordReader.Quote(name)}{(ns.Length == 0 ? "" : $" of {ns}")}, not {typeName}");
        if (absent)
        {
            xml.Skip();
            return null!;
        }

        var record = create();
        var states = new object?[_fields.Count];
        if (reader.Enter())
        {
            while (reader.NextChild())
            {
                var i = FieldAt(reader);
                if (i < 0 || !_fields[i].Read(reader, record, ref states[i])) xml.Skip();
            }
            reader.Leave();
        }
        for (var i = 0; i < _fields.Count; i++) _fields[i].Finish(record, states[i]);
        return record;
    }

    private string RootName => root ?? throw new InvalidOperationException($"{typeName} is never the root of a document");

    private int FieldAt(RecordReader reader)
    {
        for (var i = 0; i < _fields.Count; i++)
            if (reader.IsElement(_fields[i].element)) return i;
        return -1;
    }
}
