/*
 * Converts a value to element text and back with the two delegates given, turning the parser's
 * overflow and format failures into an InvalidDataException at the element's position.
 */
using System.Xml;

namespace Plankora;

/// <summary>A value written as the text of its element: a number, a boolean, an enumeration name.</summary>
internal sealed class XmlText<TV>(string typeName, Func<TV, string> format, Func<string, TV> parse, string meaning) : XmlValue<TV>
{
    public override string typeName { get; } = typeName;

    public override void Write(XmlWriter writer, string element, TV value) => writer.WriteElementString(element, format(value));

    /// <summary>
    /// An xsi:nil mark changes nothing here, whatever nullable says: the text is parsed regardless.
    /// </summary>
    public override TV Read(RecordReader reader, bool nullable)
    {
        // Position and name are taken first, because reading the content moves past the element.
        var at = reader.Here();
        var element = reader.xml.Name;
        var text = reader.xml.ReadElementContentAsString();
        try
        {
            return parse(text);
        }
        catch (OverflowException)
        {
            // With Int, 3000000000 ends here, while 12x is a format failure.
            throw RecordReader.Fail(at, $"<{element}> {RecordReader.Quote(text)} is too large or too small");
        }
        catch (FormatException)
        {
            throw RecordReader.Fail(at, $"<{element}> {RecordReader.Quote(text)} is not {meaning}");
        }
    }
}
