using Plankora.Engine;

namespace Plankora;

// Placeholders so the spine builds; the screens replace them.
public sealed class UIGameplay : BaseUI { }
public sealed class PopupText : BaseUI
{
    public void SetText(string content) { }
}
