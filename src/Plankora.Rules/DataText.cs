namespace Plankora;

/// <summary>
/// What the strict readers of the game's text data files share: walking the lines, the numbered section headers and
/// the allowed characters of a drawn row.
/// </summary>
public static class DataText
{
    /// <summary>The lines of <paramref name="text"/>, trimmed, with their 1-based numbers; nothing is copied.</summary>
    public ref struct Lines(string text)
    {
        private int _pos;

        public int number { get; private set; }
        public ReadOnlySpan<char> current { get; private set; }

        public bool MoveNext()
        {
            if (_pos >= text.Length) return false;
            var end = text.IndexOf('\n', _pos);
            if (end < 0) end = text.Length;
            current = text.AsSpan(_pos, end - _pos).Trim();
            _pos = end + 1;
            number++;
            return true;
        }
    }

    /// <summary>Fails unless <paramref name="line"/> is the header "[<paramref name="word"/> <paramref name="index"/>]".</summary>
    public static void Header(ReadOnlySpan<char> line, int lineNo, string word, int index, Action<int, string> fail)
    {
        var expected = $"[{word} {index}]";
        if (!line.SequenceEqual(expected))
            fail(lineNo, $"header '{line}' should be '{expected}' ({word}s are numbered in order from 0)");
    }

    /// <summary>Fails at the first character of <paramref name="line"/> not in <paramref name="allowed"/>; <paramref name="use"/> says what to write.</summary>
    public static void Characters(ReadOnlySpan<char> line, int lineNo, string allowed, string use, Action<int, string> fail)
    {
        for (var i = 0; i < line.Length; i++)
            if (!allowed.Contains(line[i]))
                fail(lineNo, $"unknown character '{line[i]}' in column {i + 1}; {use}");
    }
}
