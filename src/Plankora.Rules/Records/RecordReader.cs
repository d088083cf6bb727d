using System.Xml;

namespace Plankora;

/// <summary>
/// An <see cref="XmlReader"/> walked the way the record XML has always been read: child elements in any order,
/// anything unknown skipped, the XML Schema instance attributes (xsi:nil, xsi:type) understood in the
/// namespaces older writers used too. Failures say the line and column of the element they concern.
/// </summary>
internal sealed class RecordReader(XmlReader xml)
{
    public const string InstanceNamespace = "http://www.w3.org/2001/XMLSchema-instance";
    public const string SchemaNamespace = "http://www.w3.org/2001/XMLSchema";

    private const string Instance2000 = "http://www.w3.org/2000/10/XMLSchema-instance";
    private const string Instance1999 = "http://www.w3.org/1999/XMLSchema-instance";
    private const string Schema2000 = "http://www.w3.org/2000/10/XMLSchema";
    private const string Schema1999 = "http://www.w3.org/1999/XMLSchema";

    /// <summary>Longest stretch of a document quoted in a message.</summary>
    private const int QuoteChars = 64;

    public readonly XmlReader xml = xml;

    /// <summary>Where the reader stands, for a message about the element there.</summary>
    public (int line, int column) Here() => xml is IXmlLineInfo info ? (info.LineNumber, info.LinePosition) : (0, 0);

    public static InvalidDataException Fail((int line, int column) at, string what) =>
        new($"line {at.line}, column {at.column}: {what}");

    /// <summary>A text for a message: quoted, and cut short when long.</summary>
    public static string Quote(string text) => text.Length <= QuoteChars ? $"'{text}'" : $"'{text.AsSpan(0, QuoteChars)}...'";

    /// <summary>Whether the element the reader stands on is a name of no namespace.</summary>
    public bool IsElement(string name) => xml.NamespaceURI.Length == 0 && xml.LocalName == name;

    /// <summary>Steps into the element the reader stands on; an empty one is stepped over and has no children.</summary>
    public bool Enter()
    {
        if (xml.IsEmptyElement)
        {
            xml.Skip();
            return false;
        }
        xml.ReadStartElement();
        return true;
    }

    /// <summary>Moves to the next child element of the element entered, passing text; false at its end.</summary>
    public bool NextChild()
    {
        xml.MoveToContent();
        while (xml.NodeType is not (XmlNodeType.EndElement or XmlNodeType.None))
        {
            if (xml.NodeType == XmlNodeType.Element) return true;
            xml.Skip();
            xml.MoveToContent();
        }
        return false;
    }

    /// <summary>Steps out of the element entered, past its end tag.</summary>
    public void Leave() => xml.ReadEndElement();

    /// <summary>Whether the element the reader stands on is marked absent (xsi:nil="true").</summary>
    public bool IsNil()
    {
        var value = xml.GetAttribute("nil", InstanceNamespace) ?? xml.GetAttribute("null", InstanceNamespace)
            ?? xml.GetAttribute("null", Instance2000) ?? xml.GetAttribute("null", Instance1999);
        if (value is null) return false;
        try
        {
            return XmlConvert.ToBoolean(value);
        }
        catch (FormatException)
        {
            throw Fail(Here(), $"<{xml.Name}> has xsi:nil {Quote(value)}, not true or false");
        }
    }

    /// <summary>The type the element the reader stands on names with xsi:type, or null when it names none.</summary>
    public (string name, string ns)? XsiType()
    {
        var value = xml.GetAttribute("type", InstanceNamespace) ?? xml.GetAttribute("type", Instance2000)
            ?? xml.GetAttribute("type", Instance1999);
        if (value is null) return null;
        var colon = value.IndexOf(':');
        if (colon <= 0) return (value, "");
        var prefix = value[..colon];
        var ns = xml.LookupNamespace(prefix) ?? throw Fail(Here(), $"<{xml.Name}> names a type with the undeclared prefix {Quote(prefix)}");
        return (value[(colon + 1)..], ns);
    }

    /// <summary>Whether <paramref name="ns"/> is the XML Schema namespace, of today or of an older draft.</summary>
    public static bool IsSchema(string ns) => ns is SchemaNamespace or Schema2000 or Schema1999;
}
