/*
 * Settles the folder for text files, then passes the one resource store to each template group in
 * turn; GameScene.Build calls this before it creates the hub.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>Registers every template and data asset the game loads by path.</summary>
public static class GameResources
{
    public static void Register(Resources res)
    {
        // A folder set before this call is kept; the default applies only when it is null.
        res.textFolder ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        ManagerTemplates.Register(res);
        BoardTemplates.Register(res);
        TutorialTemplates.Register(res);
        HintTemplates.Register(res);
        ScreenTemplates.Register(res);
        PopupTemplates.Register(res);
        RankTemplates.Register(res);
        EffectTemplates.Register(res);
        AudioTemplates.Register(res);
        SpecialTemplates.Register(res);
        LevelScreenTemplates.Register(res);
        StatsTemplates.Register(res);
    }
}
