using System.Globalization;
using System.Xml;

namespace Plankora;

/// <summary>
/// Records to and from their XML text, by their form (<see cref="RecordShape{T}"/>). The writer's form is what stored
/// games and level files hold: a utf-16 declaration, two-space indentation, xsi and xsd declared on the root. The
/// reader takes any well-formed document with the right root, with or without declaration, indentation or namespace
/// declarations, and fails whole on anything it cannot turn into the record.
/// </summary>
internal static class RecordXml
{
    /// <summary>Longest document read, in characters. Far above any record the game writes.</summary>
    public const int MaxDocumentChars = 4 * 1024 * 1024;

    private static readonly XmlWriterSettings WriteSettings = new()
    {
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
    };

    // No DTD and no resolver: a stored text can neither expand entities nor reach a file or the network.
    private static readonly XmlReaderSettings ReadSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxDocumentChars,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    public static string Write<T>(RecordShape<T> shape, T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = XmlWriter.Create(text, WriteSettings)) shape.WriteDocument(writer, record);
        return text.ToString();
    }

    /// <summary>A new record read from <paramref name="xmldoc"/>; any failure is an <see cref="InvalidDataException"/>.</summary>
    public static T Read<T>(RecordShape<T> shape, string xmldoc) where T : class
    {
        ArgumentNullException.ThrowIfNull(xmldoc);
        if (xmldoc.Length > MaxDocumentChars)
            throw new InvalidDataException($"the document has {xmldoc.Length} characters, more than {MaxDocumentChars}");
        try
        {
            using var reader = XmlReader.Create(new StringReader(xmldoc), ReadSettings);
            return shape.ReadDocument(new RecordReader(reader));
        }
        catch (XmlException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
