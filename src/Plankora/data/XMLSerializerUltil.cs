using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Xml;
using System.Xml.Serialization;

namespace Plankora;

/// <summary>
/// Records to and from their XML text. The writer's form is what stored games and level files hold: a utf-16
/// declaration, two-space indentation, xsi and xsd declared on the root. The reader takes any well-formed
/// document with the right root, with or without declaration, indentation or namespace declarations, and
/// fails whole on anything it cannot turn into the record.
/// </summary>
public static class XMLSerializerUltil
{
    // A native build cannot generate serializers; it uses the reflection mode, and keeps every type of the game
    // whole for it (TrimmerRootAssembly in the project file).
    private const string Rooted = "the game's assembly is kept whole in native builds, so the record types keep every member";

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

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = Rooted)]
    public static string SerializeXML<T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = XmlWriter.Create(text, WriteSettings)) SerializerOf<T>.instance.Serialize(writer, record);
        return text.ToString();
    }

    /// <summary>A new record read from <paramref name="xmldoc"/>; any failure is an <see cref="InvalidDataException"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = Rooted)]
    public static T DeserializeXML<T>(string xmldoc) where T : class
    {
        ArgumentNullException.ThrowIfNull(xmldoc);
        if (xmldoc.Length > MaxDocumentChars)
            throw new InvalidDataException($"the document has {xmldoc.Length} characters, more than {MaxDocumentChars}");
        try
        {
            using var reader = XmlReader.Create(new StringReader(xmldoc), ReadSettings);
            return SerializerOf<T>.instance.Deserialize(reader) as T
                ?? throw new InvalidDataException("the document holds no record");
        }
        catch (InvalidOperationException e)
        {
            // The serializer says where ("error in XML document (3, 7)"); the inner exception says what.
            throw new InvalidDataException(e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message, e);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>Builds the serializer for <typeparamref name="T"/> now, so its first use costs nothing.</summary>
    public static void Prepare<T>() where T : class => _ = SerializerOf<T>.instance;

    // One serializer per record type, built on first use: building one is the costly part.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Rooted)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = Rooted)]
    private static class SerializerOf<T>
    {
        public static readonly XmlSerializer instance = new(typeof(T));
    }
}
