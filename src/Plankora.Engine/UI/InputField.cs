using System.Numerics;

namespace Plankora.Engine;

/// <summary>A one-line text field: focused by a click, typed into, finished with Enter.</summary>
public sealed class InputField : Component
{
    private readonly List<Action<string>> _endEdit = new();

    public string text { get; set; } = "";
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
        foreach (var ch in input.typed)
        {
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            text += ch;
        }
        if (input.KeyPressed(KeyPress.Backspace) && text.Length > 0) text = text[..^1];
        if (input.KeyPressed(KeyPress.Enter)) world.ui.Blur(this);
        Refresh(time);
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
        var caret = isFocused && (int)(time * 2) % 2 == 0;
        // Only a changed value or a blink makes a new string, so a focused field makes no garbage per frame.
        if (textComponent is not null && (!ReferenceEquals(_shownText, text) || _shownCaret != caret))
        {
            textComponent.text = caret ? text + "|" : text;
            _shownText = text;
            _shownCaret = caret;
        }
        if (placeholder is not null) placeholder.gameObject.SetActive(text.Length == 0 && !isFocused);
    }

    protected override void Update() => Refresh(world.clock.unscaledTime);
    // The caret blinks while the field is focused.
    protected internal override bool isAnimating => isFocused;
    protected override void OnDisable() => world.ui.Blur(this);
}
