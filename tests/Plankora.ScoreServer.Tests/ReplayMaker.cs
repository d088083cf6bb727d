namespace Plankora.ScoreServer.Tests;

/// <summary>
/// Plays real games on the rules for the tests and the bench: each turn the drop that clears the most lines and
/// leaves the room least ragged (the first such, by slot, column, row), the one revive taken when it is offered. The replay is what the game writes.
/// </summary>
public static class ReplayMaker
{
    public static Replay Play(string mode, RuleRandomState start, int size = 10, bool revive = true) =>
        Play(mode, 0, LevelSpec.Plain(size, size), start, revive);

    /// <summary>A game of campaign level <paramref name="number"/> (1-based) of the shipped levels.</summary>
    public static Replay PlayLevel(int number, RuleRandomState start) =>
        Play(ReplaySettings.LevelMode, number, CampaignLevels.Spec(number)!, start, revive: true);

    private static Replay Play(string mode, int level, LevelSpec spec, RuleRandomState start, bool revive)
    {
        var state = GameState.New(spec, new RuleRandom(1) { state = start });
        var replay = new Replay { mode = mode, level = level, width = spec.width, height = spec.height, start = start };
        var result = new TurnResult();
        var trial = state.Clone();
        while (!state.isOver)
        {
            if (state.isReviveOffer)
            {
                if (!revive)
                {
                    state.DeclineRevive();
                    break;
                }
                state.Revive(ReviveKind.ThreeSingles, result);
                replay.steps.Add(ReplayStep.Revived(ReviveKind.ThreeSingles, Vector2Int.none, 0));
                continue;
            }
            var best = Best(state, trial, result);
            state.Apply(best, result);
            replay.steps.Add(ReplayStep.Drop(best));
        }
        replay.finalScore = state.score;
        replay.digest = state.Digest();
        return replay;
    }

    /// <summary>The first game from seeds 1, 2, ... with at least <paramref name="drops"/> drops (or the longest of
    /// <paramref name="tries"/>).</summary>
    public static Replay Long(string mode, int drops, int tries = 200)
    {
        Replay? longest = null;
        for (var seed = 1; seed <= tries; seed++)
        {
            var r = Play(mode, new RuleRandom(seed).state);
            if (longest is null || r.moveCount > longest.moveCount) longest = r;
            if (r.moveCount >= drops) break;
        }
        return longest!;
    }

    private static Move Best(GameState state, GameState trial, TurnResult result)
    {
        Move? best = null;
        var bestValue = int.MinValue;
        for (var slot = 0; slot < RuleConstants.SlotCount; slot++)
            for (var x = 0; x < state.width; x++)
                for (var y = 0; y < state.height; y++)
                {
                    var m = new Move(slot, x, y);
                    if (state.RefusalOf(m) is not null) continue;
                    trial.CopyFrom(state);
                    trial.Apply(m, result);
                    var value = result.linesCleared * 40 - Ragged(trial.board);
                    if (value <= bestValue) continue;
                    bestValue = value;
                    best = m;
                }
        return best ?? throw new InvalidOperationException("no drop fits, yet the rules offered none");
    }

    /// <summary>Edges between an empty cell and a block or the wall, and empty cells shut in on all four sides
    /// counted thrice: a board that keeps its room in one piece lasts.</summary>
    private static int Ragged(BoardModel b)
    {
        var n = 0;
        for (var x = 0; x < b.width; x++)
            for (var y = 0; y < b.height; y++)
            {
                if (b.IsOccupied(x, y)) continue;
                var closed = 0;
                if (x == 0 || b.IsOccupied(x - 1, y)) closed++;
                if (x == b.width - 1 || b.IsOccupied(x + 1, y)) closed++;
                if (y == 0 || b.IsOccupied(x, y - 1)) closed++;
                if (y == b.height - 1 || b.IsOccupied(x, y + 1)) closed++;
                n += closed == 4 ? 12 : closed;
            }
        return n;
    }
}
