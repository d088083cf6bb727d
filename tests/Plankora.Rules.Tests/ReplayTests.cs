/*
 * Checks that a recorded game can be written, read back and played again to the same end, and that
 * altered records are refused. Played makes a real game and its record side by side; the tests
 * hand that record, as an object or as text, to ReplayVerifier together with settings that say
 * which revive the game gives. The edits depend on the layout of the text: header lines first,
 * then steps starting with m or r, then the closing lines such as the score.
 */
using System.Text.RegularExpressions;

namespace Plankora.Rules.Tests;

/// <summary>A replay's text, and the checks that refuse one that does not play to its own score.</summary>
public sealed class ReplayTests
{
    /// <summary>A whole 8 x 8 game (or campaign level <paramref name="level"/>, 1-based, of the shipped levels)
    /// played by a greedy player (first fitting anchor of the first piece that fits), with its revive taken, written
    /// as the game writes it.</summary>
    private static Replay Played(ReviveKind kind = ReviveKind.ThreeSingles, int seed = 3, int level = 0)
    {
        var start = new RuleRandom(seed);
        var spec = level > 0 ? CampaignLevels.Spec(level)! : LevelSpec.Plain(8, 8);
        // The start state is read before the generator goes to GameState.New, so the record holds
        // the state ahead of the first deal.
        var replay = new Replay { mode = level > 0 ? ReplaySettings.LevelMode : "Classic88", level = level, width = spec.width, height = spec.height, start = start.state };
        var s = GameState.New(spec, start);
        var r = new TurnResult();
        while (!s.isOver)
        {
            if (s.isReviveOffer)
            {
                // The corner has to be asked for before Revive, which closes the offer. Three
                // singles have no corner and record Vector2Int.none.
                var corner = kind == ReviveKind.ClearArea ? s.ReviveCorner() : Vector2Int.none;
                replay.steps.Add(ReplayStep.Revived(kind, corner, 0));
                s.Revive(kind, r);
                continue;
            }
            var played = false;
            // Stops at the first slot that fits, so one pass plays one drop and the outer loop
            // looks again for an offer or the end. It relies on a piece fitting whenever the game
            // is neither over nor on offer.
            for (var slot = 0; slot < 3 && !played; slot++)
            {
                if (s.bar[slot].isEmpty || !s.board.TryFindAnchor(s.bar[slot].compiled, out var at)) continue;
                var move = new Move(slot, at.x, at.y);
                replay.steps.Add(ReplayStep.Drop(move));
                s.Apply(move, r);
                played = true;
            }
        }
        replay.finalScore = s.score;
        replay.digest = s.Digest();
        return replay;
    }

    private static readonly ReplaySettings Settings = new();

    [Fact]
    public void A_replay_reads_back_as_written_and_plays_to_its_own_score()
    {
        var replay = Played();
        var text = replay.ToText();

        var back = Replay.Parse(text);
        var check = ReplayVerifier.Verify(back, Settings);

        Assert.Equal(text, back.ToText());
        Assert.True(check.isValid, check.reason);
        Assert.Equal(replay.finalScore, check.score);
        // These two checks guard the test itself: seed 3 must give a game of some length that also
        // reaches its revive.
        Assert.True(replay.moveCount > 20);
        Assert.Contains(replay.steps, s => s.isRevive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(48)]
    [InlineData(98)]
    public void A_campaign_level_replays_on_the_shipped_levels_with_no_level_source_given(int level)
    {
        var replay = Played(level: level);
        var text = replay.ToText();

        var check = ReplayVerifier.Verify(text, Settings);
        Assert.True(check.isValid, check.reason);
        Assert.Equal(replay.finalScore, check.score);
        // Another level's board under the same steps does not play to the same end.
        var other = ReplayVerifier.Verify(text.Replace($"level {level}\n", $"level {level + 1}\n", StringComparison.Ordinal), Settings);
        Assert.False(other.isValid);
    }

    /// <summary>
    /// Each row names an edit, carried out by the switch below, and a part of the expected reason.
    /// An empty part is found in any reason: where a swapped or missing drop first goes wrong
    /// depends on the game, so only the refusal matters there.
    /// </summary>
    public static TheoryData<string, string> Edits() => new()
    {
        { "moved anchor", "does not fit" },
        { "swapped slot", "" },
        { "changed score", "the file says" },
        { "revive where moves remained", "moves remained" },
        { "revive of the other kind", "this game gives" },
        { "truncated", "truncated" },
        { "steps cut short", "" },
        { "other rules version", "rules version 2" },
        { "changed digest", "digest" },
        { "unknown mode", "not a mode" },
        { "text after the end", "after the end" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_replay_is_refused_with_one_line(string edit, string why)
    {
        var replay = Played();
        var text = replay.ToText();
        var lines = text.Split('\n').ToList();
        var firstMove = lines.FindIndex(l => l.StartsWith("m ", StringComparison.Ordinal));
        var lastMove = lines.FindLastIndex(l => l.StartsWith("m ", StringComparison.Ordinal));
        switch (edit)
        {
            // Only x and y are taken over; the slot and the last field stay as they were.
            case "moved anchor":
                // The second drop onto the first drop's cells.
                lines[firstMove + 1] = Regex.Replace(lines[firstMove + 1], @"^m (\d) \d+ \d+", m => $"m {m.Groups[1].Value} {lines[firstMove].Split(' ')[2]} {lines[firstMove].Split(' ')[3]}");
                break;
            case "swapped slot":
                var parts = lines[lastMove - 3].Split(' ');
                // Slot 0 becomes 1, and slots 1 and 2 become 0, so the line is sure to change.
                parts[1] = parts[1] == "0" ? "1" : "0";
                lines[lastMove - 3] = string.Join(' ', parts);
                break;
            case "changed score":
                var at = lines.FindIndex(l => l.StartsWith("score ", StringComparison.Ordinal));
                lines[at] = $"score {replay.finalScore + 20}";
                break;
            case "revive where moves remained":
                lines.Insert(firstMove + 1, "r ThreeSingles -1 -1 0");
                break;
            case "revive of the other kind":
                var r = lines.FindIndex(l => l.StartsWith("r ", StringComparison.Ordinal));
                lines[r] = "r ClearArea 0 0 0";
                break;
            case "truncated":
                lines = lines.Take(lines.Count / 2).ToList();
                break;
            case "steps cut short":
                // Takes out the five lines before the last drop but keeps that drop and the
                // closing lines, so the file is whole in form and only its play is wrong.
                lines.RemoveRange(lastMove - 5, 5);
                break;
            case "other rules version":
                lines[1] = "rules 2";
                break;
            case "changed digest":
                var d = lines.FindIndex(l => l.StartsWith("digest ", StringComparison.Ordinal));
                lines[d] = "digest " + new string('a', 64);
                break;
            case "unknown mode":
                lines[2] = "mode Classic77";
                break;
            case "text after the end":
                lines.Add("m 0 0 0 0");
                break;
        }

        var check = ReplayVerifier.Verify(string.Join('\n', lines), Settings);

        Assert.False(check.isValid, edit);
        Assert.Contains(why, check.reason);
        Assert.DoesNotContain('\n', check.reason!);
    }

    [Fact]
    public void A_5x5_revive_is_checked_against_the_streams_corner()
    {
        var replay = Played(ReviveKind.ClearArea, seed: 11);
        // The kind of revive comes from the settings, not from the file; under the default
        // settings this game would be refused for its kind.
        var settings = new ReplaySettings { reviveKind = ReviveKind.ClearArea };
        Assert.True(ReplayVerifier.Verify(replay, settings).isValid);

        var revive = replay.steps.FindIndex(s => s.isRevive);
        var step = replay.steps[revive];
        // Sets x to 0, or to 1 if it was 0, so the corner is sure to differ. Score and digest stay
        // as they were, which leaves the corner as the one thing wrong.
        replay.steps[revive] = step with { corner = new Vector2Int(step.corner.x == 0 ? 1 : 0, step.corner.y) };
        var check = ReplayVerifier.Verify(replay, settings);
        Assert.False(check.isValid);
        Assert.Contains("corner", check.reason);
    }

    /// <summary>
    /// These fail while being read, ahead of any play, which the opening words of the reason show.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("plankora-replay 9\n")]
    [InlineData("plankora-replay 1\nrules 1\nmode Classic88\nlevel 0\nboard 8 8\nstream 00000000 00000000 00000000 00000000\n")]
    [InlineData("plankora-replay 1\nrules 1\nmode Classic88\nlevel 0\nboard 99 99\n")]
    public void Text_that_is_no_replay_is_refused_naming_its_line(string text)
    {
        var check = ReplayVerifier.Verify(text, Settings);
        Assert.False(check.isValid);
        Assert.StartsWith("not a replay: line ", check.reason);
    }
}
