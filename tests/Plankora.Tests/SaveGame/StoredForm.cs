/*
 * Checks the text of a stored game strictly, where a parser would let differences in order or
 * layout pass. Check compares the two header lines, then Element descends recursively, moving one
 * shared line index forward and matching child names against the ordered patterns from ChildrenOf.
 * Leaf judges the texts. The tree of nodes that comes back is used for counting columns and cells.
 */
using System.Text.RegularExpressions;

namespace Plankora.Tests.SaveGame;

/// <summary>
/// Walks a stored game line by line against the stored form: the declaration, the namespaces on the root, two
/// spaces per level, one element per line, the elements of each record in their order, the wrapped matrices
/// with entries named by type, texts that are integers, booleans or enumeration names.
/// </summary>
internal static partial class StoredForm
{
    /// <summary>
    /// Matches three kinds of line: a leaf with its text and end tag, an empty element closed by "
    /// /&gt;", and a bare start tag. Element tells them apart by which of the groups text and empty
    /// succeeded.
    /// </summary>
    [GeneratedRegex("^(?<indent> *)<(?<name>[A-Za-z]+)(?<attrs>[^>]*?)(?:>(?<text>[^<]*)</\\k<name>>|(?<empty> />)|>)$")]
    private static partial Regex Open();

    [GeneratedRegex("^(?<indent> *)</(?<name>[A-Za-z]+)>$")]
    private static partial Regex Close();

    /// <summary>
    /// The order of names is the order required in the text. A trailing '*' allows any number
    /// including none, '?' allows one or none, and a bare name is required exactly once.
    /// </summary>
    private static readonly Dictionary<string, string[]> Children = new()
    {
        ["MatrixData"] = ["Rows?", "GroupBlocks*", "TimeRemain", "CurrentScore", "RemainRevive", "DataAvailable", "DealRandom*"],
        ["BlockModel"] = ["BlockType", "AdditionType*", "AdditionObjectValue*"],
        ["GroupBlocks"] = ["IndexInBar", "BlockChildType", "Rows?"],
    };

    public static void Check(string[] lines, int width, int height)
    {
        Assert.Equal("<?xml version=\"1.0\" encoding=\"utf-16\"?>", lines[0]);
        Assert.Equal("<MatrixData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">", lines[1]);
        var at = 2;
        var root = Element(lines, ref at, 0, "MatrixData", openDone: true);
        // The walk must end just past the last line, so text or even a final line break after the
        // root's end tag fails here.
        Assert.Equal(lines.Length, at);
        Assert.Equal(width, root.children[0].children.Count);
        Assert.All(root.children[0].children, column => Assert.Equal(height, column.children.Count));
    }

    private sealed record Node(string name, string? text, List<Node> children);

    /// <summary>
    /// On entry at is the line of the start tag, on return the line after the element's end. With
    /// openDone the start tag has been checked by the caller and reading begins at its first child.
    /// </summary>
    private static Node Element(string[] lines, ref int at, int depth, string expected, bool openDone = false)
    {
        string? text = null;
        if (!openDone)
        {
            var m = Open().Match(lines[at]);
            Assert.True(m.Success, $"line {at + 1} is not one element: '{lines[at]}'");
            Assert.True(m.Groups["indent"].Length == 2 * depth, $"line {at + 1} is indented {m.Groups["indent"].Length}, not {2 * depth}");
            Assert.Equal(expected, m.Groups["name"].Value);
            var attrs = m.Groups["attrs"].Value;
            Assert.Equal(expected == "AdditionObjectValue" ? " xsi:type=\"xsd:int\"" : "", attrs);
            at++;
            if (m.Groups["empty"].Success) return new Node(expected, null, []);
            // Already advanced, at now equals the one-based number of the leaf's line, which is
            // what the message needs.
            if (m.Groups["text"].Success) return Leaf(expected, m.Groups["text"].Value, at);
        }
        else at = 2;

        var node = new Node(expected, text, []);
        var pattern = ChildrenOf(expected);
        var step = 0;
        while (true)
        {
            var close = Close().Match(lines[at]);
            if (close.Success)
            {
                Assert.True(close.Groups["indent"].Length == 2 * depth && close.Groups["name"].Value == expected, $"line {at + 1} closes wrongly: '{lines[at]}'");
                at++;
                break;
            }
            // A line that is no opening element gives an empty name, which matches no pattern
            // entry and so fails below.
            var name = Open().Match(lines[at]).Groups["name"].Value;
            // Advance through the pattern: an entry ending in '*' repeats, '?' may be left out.
            while (step < pattern.Length && pattern[step].TrimEnd('*', '?') != name)
            {
                Assert.True(pattern[step].EndsWith('*') || pattern[step].EndsWith('?'), $"line {at + 1}: '{name}' where {pattern[step]} belongs in {expected}");
                step++;
            }
            Assert.True(step < pattern.Length, $"line {at + 1}: '{name}' does not belong in {expected} here");
            node.children.Add(Element(lines, ref at, depth + 1, name));
            // A '*' entry stays current for the next sibling. Others are used up, so a second
            // TimeRemain is reported as out of place.
            if (!pattern[step].EndsWith('*')) step++;
        }
        for (; step < pattern.Length; step++)
            Assert.True(pattern[step].EndsWith('*') || pattern[step].EndsWith('?'), $"{expected} lacks {pattern[step]}");
        return node;
    }

    /// <summary>
    /// Rows serves both the board and a piece's shape, so Columns accepts either kind of cell.
    /// </summary>
    private static string[] ChildrenOf(string name) => name switch
    {
        "Rows" => ["Columns*"],
        "Columns" => ["BlockModel*", "TileStatus*"],
        _ => Children.TryGetValue(name, out var c) ? c : throw new Xunit.Sdk.XunitException($"'{name}' holds no elements"),
    };

    private static Node Leaf(string name, string text, int line)
    {
        // Enum.TryParse also accepts digits such as "3", hence the extra test that the text starts
        // with a name. Empty text fails the parse first, so text[0] is not reached.
        var ok = name switch
        {
            "DataAvailable" => text is "true" or "false",
            "AdditionType" => Enum.TryParse<AdditionBlockType>(text, out _) && !char.IsAsciiDigit(text[0]),
            "TileStatus" => text is "Empty" or "Available",
            _ => Regex.IsMatch(text, "^-?[0-9]+$"),
        };
        Assert.True(ok, $"line {line}: '{text}' is no value of {name}");
        return new Node(name, text, []);
    }
}
