using Plankora.Engine;

namespace Plankora;

/// <summary>The revive bought with a rewarded video: three single squares, or a 5 x 5 area of the board cleared.</summary>
public sealed partial class GameLogicController
{
    public const int ReviveAreaSize = RuleConstants.ReviveAreaSize;
    public const float ReviveShakeSeconds = 1f;
    public const float ReviveDestroyDelay = 2.5f;

    /// <summary>While set, the time countdown does not count (the 5 x 5 clearing of a revive is running).</summary>
    public bool isPauseCountDown;

    /// <summary>Lower-left corner of the last 5 x 5 revive area.</summary>
    public Vector2Int lastReviveArea { get; private set; }

    /// <summary>The game ends or goes away by another route while its offer is open: the offer closes and ends nothing.</summary>
    private void WithdrawReviveOffer()
    {
        if (!session.isReviveOffer) return;
        session.isReviveOffer = false;
        _mgr.popupMgr.GetPopup<PopupRevive>(PopupName.PopupRevive)?.Withdraw();
    }

    private void OnReviveDone(ReviveType type)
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
        var time = CountdownTime();
        if (type == ReviveType.Destroy5x5Matrix)
        {
            ReviveDestroy();
            replays.Revived(ReviveKind.ClearArea, lastReviveArea, time);
        }
        else
        {
            ReviveConvert();
            replays.Revived(ReviveKind.ThreeSingles, Vector2Int.none, time);
        }
        session.isEndGame = false;
    }

    /// <summary>The bar is replaced by three single squares of drawn colours; their arrival runs the no-move test like
    /// a set's, so a board with no room left ends the game.</summary>
    public void ReviveConvert()
    {
        // Each deal puts the piece still in its slot back in the pool first.
        var single = shapes[0].shapeMatrixs[0];
        session.awaitedArrival = DealArrival.Set;
        // The singles' colours come from the revive's own stream, so the deals that follow are the seed's.
        var revive = dealRandom.Fork();
        for (var i = 0; i < trSlotBlockBar.Length; i++)
        {
            session.NoteDealt(single);
            LockGameControl(true);
            session.cntGroupBlock = 1;
            SlideIntoSlot(i, single, StartXBeyondScreen(), Dealer.DrawColour(revive));
        }
        CountGroupBlock = trSlotBlockBar.Length;
    }

    /// <summary>
    /// Shakes and then breaks every block of a 5 x 5 area that never reaches the rightmost column or the top row;
    /// the controls come back 2.5 s of game time later with a fresh no-move test.
    /// </summary>
    public void ReviveDestroy()
    {
        isPauseCountDown = true;
        LockGameControl(true);
        // The corner comes from the revive's own stream, so the deals that follow are the seed's.
        var revive = dealRandom.Fork();
        var a = revive.Next(0, Math.Max(1, matrix_width - ReviveAreaSize));
        var b = revive.Next(0, Math.Max(1, matrix_height - ReviveAreaSize));
        lastReviveArea = new Vector2Int(a, b);
        var game = session;
        for (var i = 0; i < ReviveAreaSize; i++)
        {
            for (var j = 0; j < ReviveAreaSize; j++)
            {
                int x = a + i, y = b + j;
                if (x >= matrix_width || y >= matrix_height) continue;
                var block = GetBlock(x, y);
                if (block is null) continue;
                world.tweens.ShakePosition(block.transform, ReviveShakeSeconds, 0.2f, 10, 90f, false, true)
                    .SetEase(Ease.Linear)
                    .OnComplete(() => BreakReviveBlock(game, x, y, block));
            }
        }
        game.work.DelayGameTime(ReviveDestroyDelay, () =>
        {
            LockGameControl(false);
            CheckAllGroupBlockCanDrop();
            isPauseCountDown = false;
        });
    }

    private void BreakReviveBlock(GameSession game, int x, int y, BlockController block)
    {
        // A restart or a new game meanwhile owns the cell now.
        if (game != session || GetBlock(x, y) != block) return;
        DestroyBlock(x, y);
        if (GetBlock(x, y) is { } left && left.gameObject.activeSelf)
        {
            left.ForceDestroy();
            matrixBlock[x, y] = null;
            boardModel.Clear(x, y);
        }
    }
}
