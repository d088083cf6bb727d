using Plankora.Engine;

namespace Plankora;

/// <summary>Templates of the screens, popups and the toast under "UI/".</summary>
public static class ScreenTemplates
{
    public static void Register(Resources res)
    {
        res.Register("UI/PopupText", new Template("PopupText", r => r.AddComponent<PopupText>()));
    }
}
