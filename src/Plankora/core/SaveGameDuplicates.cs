using System.Xml;

namespace Plankora;

/// <summary>
/// A stored game's text may hold each one-value element of a record once: a record that has its score, its
/// availability or a cell's colour twice was not written by the game and is refused (the reader alone would take
/// the first and skip the rest).
/// </summary>
public static class SaveGameDuplicates
{
    // The one-value elements of each record type, by the element the record is read from.
    private static readonly Dictionary<string, string[]> Singles = new()
    {
        ["MatrixData"] = ["Rows", "TimeRemain", "CurrentScore", "RemainRevive", "DataAvailable"],
        ["BlockModel"] = ["BlockType"],
        ["GroupBlocks"] = ["IndexInBar", "BlockChildType", "Rows"],
    };

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = XMLSerializerUltil.MaxDocumentChars,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>The first element given twice in one record, as a short message; null when there is none (or the
    /// text is not XML at all, which the reader itself reports).</summary>
    public static string? Find(string text)
    {
        var open = new Stack<(string name, HashSet<string>? seen)>();
        try
        {
            using var xml = XmlReader.Create(new StringReader(text), Settings);
            while (xml.Read())
            {
                if (xml.NodeType == XmlNodeType.EndElement)
                {
                    if (open.Count > 0) open.Pop();
                    continue;
                }
                if (xml.NodeType != XmlNodeType.Element) continue;
                var name = xml.LocalName;
                if (open.Count > 0 && open.Peek() is (var parent, { } seen) && Singles[parent].Contains(name) && !seen.Add(name))
                {
                    var at = xml as IXmlLineInfo;
                    return $"line {at?.LineNumber}: <{parent}> has <{name}> twice";
                }
                if (xml.IsEmptyElement) continue;
                open.Push((name, Singles.ContainsKey(name) && xml.NamespaceURI.Length == 0 ? new HashSet<string>() : null));
            }
        }
        catch (XmlException)
        {
            return null;
        }
        return null;
    }
}
