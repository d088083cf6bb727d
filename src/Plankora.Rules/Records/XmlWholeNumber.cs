using System.Xml;

namespace Plankora;

/// <summary>
/// A boxed whole number, as a special object's parameter is kept: the element names its type, xsi:type="xsd:int".
/// An element that names no type or another one reads as its markup, which no caller takes for a number.
/// </summary>
internal sealed class XmlWholeNumber : XmlValue<object>
{
    public override string typeName => "anyType";

    public override void Write(XmlWriter writer, string element, object value)
    {
        if (value is not int number)
            throw new InvalidOperationException($"<{element}> holds a {value.GetType().Name}; only whole numbers are written");
        writer.WriteStartElement(element);
        writer.WriteStartAttribute("type", RecordReader.InstanceNamespace);
        writer.WriteQualifiedName("int", RecordReader.SchemaNamespace);
        writer.WriteEndAttribute();
        writer.WriteString(XmlConvert.ToString(number));
        writer.WriteEndElement();
    }

    public override object Read(RecordReader reader, bool nullable) =>
        reader.XsiType() is ("int", var ns) && RecordReader.IsSchema(ns)
            ? XmlValues.Int.Read(reader, nullable)
            : reader.xml.ReadInnerXml();
}
