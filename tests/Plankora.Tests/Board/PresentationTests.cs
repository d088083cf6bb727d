/*
 * Pins down the timing and the path of the board's visual effects: tiles growing and vanishing,
 * blocks crumbling at the end, and the light that sweeps across. Most tests note the game time,
 * run frames until a visible change, and allow about one frame of delay, because a change can only
 * be seen on a frame boundary. The light's pause is the exception, as it is measured on the wall
 * clock.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>The tile grid growing in and vanishing, the board light, and the stone crumble at the end.</summary>
public class PresentationTests
{
    /// <summary>
    /// The values match 0.08 s times the steps |i - c| + |j - c| from the centre c. On size 10, c
    /// is 4.5, so (4, 4) is 1 step and (0, 0) is 9, giving 0.08 and 0.72. Inward the steps become
    /// size minus that: (0, 4) is 5 steps out, so 10 - 5 = 5 and 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 4, true, 0.08f)]
    [InlineData(10, 5, 5, true, 0.08f)]
    [InlineData(10, 0, 0, true, 0.72f)]
    [InlineData(10, 9, 0, true, 0.72f)]
    [InlineData(10, 0, 0, false, 0.08f)]
    [InlineData(10, 9, 9, false, 0.08f)]
    [InlineData(10, 4, 5, false, 0.72f)]
    [InlineData(10, 0, 4, false, 0.4f)]
    [InlineData(8, 0, 0, true, 0.56f)]
    [InlineData(8, 3, 4, false, 0.56f)]
    public void Tile_delays_spread_from_the_centre_outward_and_close_in_on_it_inward(int size, int i, int j, bool outward, float delay)
    {
        using var g = new BoardGame(waitReady: false);
        g.board.cells.InitMatrix(size, size);

        Assert.Equal(delay, g.board.cells.GetDelayTimeEffect(BoardAnchor.Center, 0.08f, i, j, outward), 5);
    }

    [Fact]
    public void The_ten_by_ten_grid_takes_0_84_s_to_appear_and_play_starts_when_the_last_tile_is_in()
    {
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false);
        g.host.Until(() => g.board.cells.GetTileBg(0, 0) is not null, 3);
        var start = g.time;
        // This coroutine is the sign that play has started; it must still be missing while the
        // grid grows.
        Assert.Null(g.board.drag.corouCheckInput);

        g.host.Until(() => g.board.drag.corouCheckInput is not null, 2);

        // The corners start last, after 0.72 s, and need 0.12 s more to grow, which makes 0.84 s.
        // The upper limit adds one frame, and 1e-4 absorbs rounding.
        Assert.InRange(g.time - start, 0.84 - 1e-4, 0.84 + g.dt + 1e-4);
        Assert.Equal(new Vector3(1f, 1f, 1f), g.board.cells.GetTileBg(0, 0)!.transform.localScale);
        Assert.Equal(100, g.board.cells.dictTileBgs.Count);
    }

    [Fact]
    public void On_restart_the_corners_vanish_first_the_centre_last_and_only_then_the_new_grid_grows()
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        var b = g.board;
        g.board.cells.SpawnBlockInCell(3, 3, 0);
        var corner = b.cells.GetTileBg(0, 0)!.transform;
        var centre = b.cells.GetTileBg(4, 5)!.transform;

        g.hub.gameEvents.RaiseRestart();
        var start = g.time;
        double cornerGone = -1, centreGone = -1, regrow = -1;
        // Stops after 2 s at the latest. A stage that never happened keeps its -1 and fails the
        // assertions below.
        while (g.time - start < 2 && regrow < 0)
        {
            g.host.Frame();
            var t = g.time - start;
            if (cornerGone < 0 && corner.localScale.X <= 0f) cornerGone = t;
            if (centreGone < 0 && centre.localScale.X <= 0f) centreGone = t;
            // Tile (4, 4) is one step from the centre, just like (4, 5), so both vanish together.
            // Once the centre is gone, a positive scale here can only belong to the new grid.
            if (centreGone >= 0 && b.cells.GetTileBg(4, 4) is { } tile && tile.transform.localScale.X > 0f) regrow = t;
        }

        Assert.Equal(0, b.cells.GetCountTileMatrix());
        // The corner waits 0.08 s and the centre 0.72 s, and each then takes 0.12 s to shrink,
        // which gives 0.2 and 0.84.
        Assert.InRange(cornerGone, 0.2 - 1e-4, 0.2 + g.dt + 1e-4);
        Assert.InRange(centreGone, 0.84 - 1e-4, 0.84 + g.dt + 1e-4);
        Assert.True(regrow > centreGone, $"the new grid grew at {regrow} s, before the old one was gone at {centreGone} s");
        g.WaitReady();
        Assert.Equal(0, g.hub.generalVariables.ScoreGame);
    }

    [Theory]
    [InlineData(true, 2.4)]
    [InlineData(false, 0.0)]
    public void The_end_of_game_waits_for_the_last_block_to_crumble(bool fullBoard, double seconds)
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        var b = g.board;
        if (fullBoard)
            for (var x = 0; x < 10; x++)
                for (var y = 0; y < 10; y++)
                    b.cells.SpawnBlockInCell(x, y, 0);
        var destroyed = 0;
        g.hub.gameEvents.onDestroyBlock += _ => destroyed++;

        g.hub.gameEvents.RaiseEndGame(false, EndGameType.Nomove);
        var start = g.time;
        g.host.Until(() => b.endScreen is not null, 4);

        // With no blocks there is nothing to wait for, so the end screen must appear within about
        // one frame.
        Assert.InRange(g.time - start, seconds - 1e-4, seconds + g.dt + 1e-4);
        Assert.Equal(0, b.cells.GetCountTileMatrix());
        // Crumbling empties the board without raising the destroy event, but each block still asks
        // for its own sound: 100 requests for 100 blocks.
        Assert.Equal(0, destroyed);
        Assert.Equal(fullBoard ? 100 : 0, g.Requests("AudioSources/Sounds/break_jewel"));
    }

    [Fact]
    public void The_board_light_sweeps_again_after_9_to_15_s_of_wall_clock_time_even_when_frames_stall()
    {
        using var g = new BoardGame(GameModeType.Classic1010, waitReady: false);
        var b = g.board;
        g.host.Until(() => b.drag.corouCheckInput is not null, 3);
        var anim = b.cells.light_animator!;
        var first = g.host.platform.WallTime;
        Assert.True(anim.isPlaying);

        // 8.9 s lies just below the shortest pause, so the first sweep is over and the next cannot
        // have begun.
        g.host.Until(() => g.host.platform.WallTime - first >= 8.9, 10);
        Assert.False(anim.isPlaying);

        // One stalled frame: the wall clock jumps past the longest pause while the frame time stays capped.
        g.host.platform.AdvanceWallClock(6.2);
        g.host.Frame();
        Assert.True(anim.isPlaying);
    }

    /// <summary>
    /// The signs give the quarter where the sweep begins: the first state starts top left, the
    /// second bottom left. Each ends in the opposite quarter, crossing at right angles to its band.
    /// </summary>
    [Theory]
    [InlineData(BoardLightAnimator.LightBoard_type1, -1, 1)]
    [InlineData(BoardLightAnimator.LightBoard_type2, -1, -1)]
    public void The_board_light_sweeps_across_the_board_without_leaving_it(string state, int fromX, int fromY)
    {
        using var g = new BoardGame(GameModeType.Classic1010);
        var anim = g.board.cells.light_animator!;
        var light = anim.gameObject.GetComponentInChildren<SpriteRenderer>(true)!;

        anim.Play(state);
        var points = new List<Vector3>();
        while (anim.isPlaying)
        {
            Assert.Equal(state, anim.currentState);
            var p = light.transform.localPosition;
            points.Add(p);
            // The band runs along the sprite's diagonal: "/" for the first state, "\" once turned a quarter.
            var half = light.size.X / 2f;
            var along = light.transform.localRotation == 0f ? new Vector3(half, half, 0f) : new Vector3(-half, half, 0f);
            // Both ends of the band are checked on each frame, since its middle can be on the
            // board while a tip sticks out. The limit is 5 either way from the centre, plus 0.001
            // for rounding.
            foreach (var end in new[] { p + along, p - along })
                Assert.True(MathF.Abs(end.X) <= 5.001f && MathF.Abs(end.Y) <= 5.001f, $"the band reaches {end}, off the board");
            g.host.Frame();
        }

        Assert.True(points.Count > 30, "the sweep should last a while");
        Assert.Equal(fromX, MathF.Sign(points[0].X));
        Assert.Equal(fromY, MathF.Sign(points[0].Y));
        Assert.Equal(-fromX, MathF.Sign(points[^1].X));
        Assert.Equal(-fromY, MathF.Sign(points[^1].Y));
        Assert.False(light.gameObject.activeSelf);
    }
}
