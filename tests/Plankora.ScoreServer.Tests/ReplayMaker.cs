namespace Plankora.ScoreServer.Tests;

/// <summary>
/// Plays real games on the rules for the tests and the bench: each turn the drop that clears the most lines (the
/// first such, by slot, column, row), the one revive taken when it is offered. The replay is what the game writes.
/// </summary>
public static class ReplayMaker
{
    public static Replay Play(string mode, RuleRandomState start, int size = 10, bool revive = true)
    {
        var state = GameState.New(LevelSpec.Plain(size, size), new RuleRandom(1) { state = start });
        var replay = new Replay { mode = mode, width = size, height = size, start = start };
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

    private static Move Best(GameState state, GameState trial, TurnResult result)
    {
        Move? best = null;
        var bestLines = -1;
        for (var slot = 0; slot < RuleConstants.SlotCount; slot++)
            for (var x = 0; x < state.width; x++)
                for (var y = 0; y < state.height; y++)
                {
                    var m = new Move(slot, x, y);
                    if (state.RefusalOf(m) is not null) continue;
                    trial.CopyFrom(state);
                    trial.Apply(m, result);
                    if (result.linesCleared <= bestLines) continue;
                    bestLines = result.linesCleared;
                    best = m;
                }
        return best ?? throw new InvalidOperationException("no drop fits, yet the rules offered none");
    }
}
