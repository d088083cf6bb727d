using System.Globalization;
using System.Text;

namespace Plankora.Engine;

/// <summary>
/// A one-line text field: focused by a click, typed or pasted into, finished with Enter. It edits whole text
/// elements (what a reader sees as one character: an accented letter, an emoji with its modifiers), so Backspace
/// and the length limit never split a surrogate pair or a combining sequence.
/// </summary>
public sealed class InputField : Component
{
    private readonly List<Action<string>> _endEdit = new();
    private readonly StringBuilder _typed = new();

    public string text { get; set; } = "";
    /// <summary>Most text elements the field holds; 0 for no limit.</summary>
    public int characterLimit { get; set; } = 20;
    public bool isFocused { get; internal set; }
    /// <summary>The text element that shows the value; the field writes into it.</summary>
    public Text? textComponent { get; set; }
    /// <summary>Shown while the value is empty.</summary>
    public Text? placeholder { get; set; }

    public void AddEndEditListener(Action<string> listener) => _endEdit.Add(listener);

    public void Focus() => world.ui.Focus(this);

    internal void Type(InputState input, double time)
    {
        if (input.typed.Count > 0)
        {
            _typed.Clear();
            foreach (var ch in input.typed) _typed.Append(ch);
            Insert(_typed.ToString());
        }
        if (input.KeyPressed(KeyPress.Paste) && world.platform.GetClipboardText() is { } pasted) Insert(pasted);
        if (input.KeyPressed(KeyPress.Backspace)) text = WithoutLastElement(text);
        if (input.KeyPressed(KeyPress.Enter)) world.ui.Blur(this);
        Refresh(time);
    }

    /// <summary>
    /// Adds <paramref name="s"/> as far as the limit allows, whole text elements only, without controls. A mark that
    /// joins the last character stays part of it, so it fits even at the limit.
    /// </summary>
    public void Insert(string s)
    {
        var clean = OneLine(s);
        if (clean.Length == 0) return;
        var joined = text + clean;
        if (characterLimit > 0)
        {
            var info = new StringInfo(joined);
            var keep = Math.Max(characterLimit, new StringInfo(text).LengthInTextElements);
            if (info.LengthInTextElements > keep) joined = info.SubstringByTextElements(0, keep);
        }
        text = joined;
    }

    /// <summary>The text with its last text element removed.</summary>
    public static string WithoutLastElement(string s)
    {
        if (s.Length == 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    /// <summary>Line breaks and tabs become spaces; other controls and unpaired surrogates are dropped.</summary>
    internal static string OneLine(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var ch = s[i];
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(ch).Append(s[++i]);
                continue;
            }
            if (char.IsSurrogate(ch)) continue;
            if (ch is '\r' or '\n' or '\t')
            {
                // A Windows line break is one break, not two spaces.
                if (ch == '\r' && i + 1 < s.Length && s[i + 1] == '\n') i++;
                sb.Append(' ');
                continue;
            }
            if (char.IsControl(ch)) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    internal void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        Refresh(0);
        foreach (var l in _endEdit.ToArray()) l(text);
    }

    private string? _shownText;
    private bool _shownCaret;

    internal void Refresh(double time)
    {
        // A steady caret while focused: a blinking one would change the line's width, and a long name cut to its end
        // would jump by a letter at each blink.
        var caret = isFocused;
        // Only a changed value or focus makes a new string, so a focused field makes no garbage per frame.
        if (textComponent is not null && (!ReferenceEquals(_shownText, text) || _shownCaret != caret))
        {
            textComponent.text = caret ? text + "|" : text;
            // Being typed into, the field shows the end of what is typed; after that, its start.
            textComponent.keepEnd = caret;
            _shownText = text;
            _shownCaret = caret;
        }
        if (placeholder is not null) placeholder.gameObject.SetActive(text.Length == 0 && !isFocused);
    }

    protected override void Update() => Refresh(world.clock.unscaledTime);
    protected override void OnDisable() => world.ui.Blur(this);
}
