namespace Plankora;

/// <summary>
/// Plays a replay on the rules alone and checks it: the rules version, each drop legal when it is played, each
/// revive only at an open offer, of the setting's kind and at the stream's corner, and the end reached with the
/// file's own score and digest. A timed level's countdown ticks at each whole second of the steps' times.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>Most ticks played after the last step before a timed game must be over.</summary>
    private const int MaxTrailingTicks = 100_000;

    public static ReplayCheck Verify(Replay replay, ReplaySettings settings)
    {
        var (state, problem) = Play(replay, settings);
        if (problem is not null) return new ReplayCheck { reason = problem, finalState = state };
        if (!state!.isOver) return new ReplayCheck { reason = $"the steps end with the game still on (score {state.score})", finalState = state };
        if (state.score != replay.finalScore) return new ReplayCheck { reason = $"the steps play to a score of {state.score}, the file says {replay.finalScore}", finalState = state };
        var digest = state.Digest();
        if (!string.Equals(digest, replay.digest, StringComparison.OrdinalIgnoreCase)) return new ReplayCheck { reason = "the final state does not match the file's digest", finalState = state };
        return new ReplayCheck { finalState = state };
    }

    /// <summary>Reads and checks a replay text; an unreadable one is refused with its line.</summary>
    public static ReplayCheck Verify(string text, ReplaySettings settings)
    {
        Replay replay;
        try
        {
            replay = Replay.Parse(text);
        }
        catch (ReplayFormatException e)
        {
            return new ReplayCheck { reason = $"not a replay: {e.Message}" };
        }
        return Verify(replay, settings);
    }

    /// <summary>Plays the steps to the end (an offer left open is declined, a clock runs out); the state, or why a
    /// step could not be played.</summary>
    public static (GameState? state, string? problem) Play(Replay replay, ReplaySettings settings)
    {
        if (replay.rulesVersion != RuleConstants.RulesVersion)
            return (null, $"made under rules version {replay.rulesVersion}; these are version {RuleConstants.RulesVersion}");
        LevelSpec spec;
        if (replay.mode == ReplaySettings.LevelMode)
        {
            if (settings.levelOf(replay.level) is not { } level) return (null, $"there is no level {replay.level}");
            spec = level;
        }
        else if (settings.boardOf(replay.mode) is { } size)
        {
            spec = LevelSpec.Plain(size.width, size.height);
        }
        else
        {
            return (null, $"'{replay.mode}' is not a mode of these rules");
        }
        if (spec.width != replay.width || spec.height != replay.height)
            return (null, $"the file's board is {replay.width}x{replay.height}, {replay.mode} plays on {spec.width}x{spec.height}");
        if ((replay.start.s0 | replay.start.s1 | replay.start.s2 | replay.start.s3) == 0) return (null, "the stream's state is all 0");

        var state = GameState.New(spec, new RuleRandom(1) { state = replay.start }, settings.catalogue);
        var result = new TurnResult();
        var nextTick = 0;
        for (var i = 0; i < replay.steps.Count; i++)
        {
            var step = replay.steps[i];
            var time = step.isRevive ? step.time : step.move.time;
            if (state.timeLimit > 0)
                while (nextTick <= Math.Floor(time) && !state.isOver) state.Tick(nextTick++);
            if (step.isRevive)
            {
                if (!state.isReviveOffer) return (state, $"step {i + 1}: a revive where {(state.isOver ? "the game was over" : "moves remained")}");
                if (step.revive != settings.reviveKind) return (state, $"step {i + 1}: a {step.revive} revive; this game gives {settings.reviveKind}");
                var corner = step.revive == ReviveKind.ClearArea ? state.ReviveCorner() : Vector2Int.none;
                if (step.corner != corner) return (state, $"step {i + 1}: the revive's corner {step.corner} is not the stream's {corner}");
                state.Revive(step.revive, result, step.time);
                continue;
            }
            if (state.RefusalOf(step.move) is { } why) return (state, $"step {i + 1} (slot {step.move.slot} at {step.move.x}, {step.move.y}): {why}");
            state.Apply(step.move, result);
        }
        if (state.isReviveOffer) state.DeclineRevive();
        if (state.timeLimit > 0)
            for (var k = 0; k < MaxTrailingTicks && !state.isOver; k++) state.Tick(nextTick++);
        return (state, null);
    }
}
