using System.Globalization;
using System.Text;

namespace Plankora;

/// <summary>
/// Text from outside (a folder name, a file name inside an error) as it may be shown on a terminal or written to the
/// log: control characters, which a terminal would obey (escape sequences, a carriage return that hides what came
/// before), are written as <c>\xNN</c> or <c>\uNNNN</c>. Everything else stands as it is.
/// </summary>
public static class Printable
{
    public static string Of(string text) => Escape(text, keepLines: false);

    /// <summary>As <see cref="Of"/>, for a message of several lines (a stack trace): its line breaks stay, and every
    /// line after the first is indented, so no text inside it can pass for a line of its own.</summary>
    public static string Lines(string text) => Escape(text, keepLines: true);

    private static string Escape(string text, bool keepLines)
    {
        var k = 0;
        while (k < text.Length && !NeedsEscape(text[k])) k++;
        if (k == text.Length) return text;
        var shown = new StringBuilder(text.Length + 8).Append(text, 0, k);
        for (; k < text.Length; k++)
        {
            var c = text[k];
            if (!NeedsEscape(c)) shown.Append(c);
            else if (keepLines && c == '\n') shown.Append("\n    ");
            else if (keepLines && c == '\r' && k + 1 < text.Length && text[k + 1] == '\n') continue;
            else if (c <= 0xFF) shown.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return shown.ToString();
    }

    // C0, DEL and C1 controls, and the line and paragraph separators that break a line as a newline does.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
