using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Tutorial steps. Reads the first-run and tutorial flags when created (before start-up grants anything);
/// the guided steps themselves are not built yet, so the tutorial never runs.
/// </summary>
public sealed class TutorialMgr
{
    public readonly GameMgr gameMgr;
    public readonly bool wasFirstPlay;
    public readonly bool wasTutorialDone;

    public TutorialMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        wasFirstPlay = gameMgr.prefsMgr.IsFirstPlay;
        wasTutorialDone = gameMgr.prefsMgr.IsTutorialDone;
    }

    public bool isRunTutClassic => false;
    public bool IsRunningTutClassic => isRunTutClassic;

    public void NextStep() { }
    public void DisableHand() { }
}
