using Plankora.Engine;

namespace Plankora;

/// <summary>The revive bought with a rewarded video: three single squares, or a 5 x 5 area of the board cleared.</summary>
public sealed class ReviveFlow(GameLogicController game) : BoardPart(game)
{
    public const int ReviveAreaSize = RuleConstants.ReviveAreaSize;
    public const float ReviveShakeSeconds = 1f;
    public const float ReviveDestroyDelay = (float)RuleConstants.ReviveAreaPauseSeconds;


    /// <summary>Lower-left corner of the last 5 x 5 revive area.</summary>
    public Vector2Int lastReviveArea { get; private set; }

    private Action? _onReviveAreaDone;

    /// <summary>The game ends or goes away by another route while its offer is open: the offer closes and ends nothing.</summary>
    internal void WithdrawReviveOffer()
    {
        if (!session.isReviveOffer) return;
        session.isReviveOffer = false;
        mgr.popupMgr.GetPopup<PopupRevive>(PopupName.PopupRevive)?.Withdraw();
    }

    internal void OnReviveDone(ReviveType type)
    {
        if (!gameObject.activeInHierarchy) return;
        // Only an open offer can be answered: a reward that comes back once the game has ended changes nothing.
        if (!session.isReviveOffer || isEndGame)
        {
            Mylog.Log($"revive: {type} arrived with no offer open; ignored");
            return;
        }
        session.isReviveOffer = false;
        world.clock.timeScale = 1f;
        var time = countdown.CountdownTime();
        var kind = type == ReviveType.Destroy5x5Matrix ? ReviveKind.ClearArea : ReviveKind.ThreeSingles;
        var result = session.turn;
        session.state.Revive(kind, result, time);
        if (!result.legal)
        {
            Mylog.Log($"revive: {result.refusal}");
            return;
        }
        session.isEndGame = false;
        if (kind == ReviveKind.ClearArea)
        {
            lastReviveArea = result.reviveCorner;
            replays.Revived(ReviveKind.ClearArea, lastReviveArea, time);
            ReviveDestroy(result);
        }
        else
        {
            replays.Revived(ReviveKind.ThreeSingles, Vector2Int.none, time);
            ReviveConvert();
        }
        if (result.goalsChanged) level.ShowGoals();
        if (result.verdict == Verdict.LevelWon) mgr.gameEvents.RaiseEndGame(true, EndGameType.None);
    }

    /// <summary>The bar shows the rules' three single squares; their arrival runs the no-move test like a set's, so
    /// a board with no room left ends the game.</summary>
    private void ReviveConvert() => bar.ShowDealtSet();

    /// <summary>
    /// Shakes the rules' 5 x 5 area (it never reaches the rightmost column or the top row), then shows its blocks
    /// break as the rules broke them; the controls come back 2.5 s of game time later with a fresh no-move test.
    /// </summary>
    private void ReviveDestroy(TurnResult result)
    {
        countdown.isPauseCountDown = true;
        LockGameControl(true);
        var corner = result.reviveCorner;
        for (var i = 0; i < ReviveAreaSize; i++)
        {
            for (var j = 0; j < ReviveAreaSize; j++)
            {
                if (cells.GetBlock(corner.x + i, corner.y + j) is not { } block) continue;
                world.tweens.ShakePosition(block.transform, ReviveShakeSeconds, 0.2f, 10, 90f, false, true).SetEase(Ease.Linear);
            }
        }
        var until = Math.Max(result.clearingMicros, (long)(RuleConstants.ReviveAreaPauseSeconds * 1e6));
        turns.PlayClearing(result, until, _onReviveAreaDone ??= OnReviveAreaDone);
        LockGameControl(true);
    }

    private void OnReviveAreaDone()
    {
        countdown.isPauseCountDown = false;
        LockGameControl(false);
        bar.CheckAllGroupBlockCanDrop();
    }
}
