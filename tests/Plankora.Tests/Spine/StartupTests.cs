/*
 * Boots the whole game headless and checks what start-up leaves behind: managers, first-run grants
 * in a real preferences file, recovery from a damaged file, resolution, delays, the splash and the
 * start of ads. Most tests build a GameHost, run one frame so the hub is up, then advance time by
 * hand and compare states on both sides of a limit. Tests that need files make a temporary
 * directory and delete it in a finally block, after the stores are closed.
 */
using Plankora.Engine;

namespace Plankora.Tests.Spine;

public sealed class StartupTests
{
    [Fact]
    public void The_hub_builds_its_managers_in_order_and_records_the_first_run_in_a_real_store()
    {
        var dir = Directory.CreateTempSubdirectory("plankora-start-").FullName;
        try
        {
            // The game is disposed before the store, and both before the next block opens the same
            // directory, so each block sees only what reached the file.
            using (var store = SqlitePrefsStore.Open(dir, _ => { }))
            using (var game = new GameHost(store))
            {
                game.Frame();
                var hub = game.hub;
                Assert.Same(hub, GameMgr.instance);
                Assert.NotNull(hub.notificationMgr);
                Assert.NotNull(hub.spriteMgr);
                Assert.NotNull(hub.fontMgr);
                // The tutorial manager saw the first run before the grant was written.
                Assert.True(hub.tutorialMgr.wasFirstPlay);
                // A first run is shown no interstitial, so the loading cover does not wait for one.
                Assert.Equal(SceneType.Home, hub.generalVariables.currentScene);
            }
            using (var store = SqlitePrefsStore.Open(dir, _ => { }))
            {
                Assert.Equal(1000, store.GetInt("gold"));
                Assert.Equal(3, store.GetInt("hint"));
                Assert.True(store.HasKey(PrefsMgr.KeyFirstPlay));
                // An amount other than the grant of 1000 lets the next launch show whether the
                // grant is repeated.
                store.SetInt("gold", 40);
            }
            using (var store = SqlitePrefsStore.Open(dir, _ => { }))
            using (var game = new GameHost(store))
            {
                game.Frame();
                // The first-play mark is found this time, so the gold stays at 40 and is not set
                // back to 1000.
                Assert.False(game.hub.tutorialMgr.wasFirstPlay);
                Assert.Equal(40, store.GetInt("gold"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_broken_store_file_is_set_aside_and_the_game_starts_with_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("plankora-broken-").FullName;
        try
        {
            // The pattern starts 0, 37, 74, which is not how an SQLite file begins, so it cannot
            // be opened as a database.
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
            var lines = new List<string>();
            // Both using variables are disposed when the try block ends, so the file is closed
            // before finally deletes the directory.
            using var store = SqlitePrefsStore.Open(dir, lines.Add);
            using var game = new GameHost(store);
            game.Frame();
            Assert.Equal(1000, game.hub.prefsMgr.Gold);
            Assert.Contains(lines, l => l.Contains("prefs.db", StringComparison.Ordinal));
            Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith("prefs.db.broken-", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(1600, 2560, 1500, 2400)]
    [InlineData(1080, 2340, 1080, 2340)]
    [InlineData(1499, 3000, 1499, 3000)]
    [InlineData(3000, 2000, 1500, 1000)]
    public void Render_width_is_capped_at_1500_keeping_the_shape(int w, int h, int ew, int eh)
    {
        // Only the width is limited: 1600 by 2560 is scaled by 1500/1600 = 0.9375, giving 1500 by
        // 2400, while 1499 by 3000 stays as it is despite its height.
        Assert.Equal((ew, eh), GameMgr.ComputeResolution(w, h, 1f));
    }

    [Fact]
    public void Visible_world_size_follows_the_camera_and_the_window_shape()
    {
        using var game = new GameHost(width: 1080, height: 1920);
        game.Frame();
        Assert.Equal(20f, game.hub.generalVariables.screenHeight);
        // The visible height is 20 units, so the width is 20 * 1080 / 1920 = 11.25.
        Assert.Equal(11.25f, game.hub.generalVariables.screenWidth, 3);
    }

    [Fact]
    public void Wall_clock_delays_ignore_the_pause_and_game_time_delays_wait_for_it()
    {
        using var game = new GameHost();
        game.Frame();
        var hub = game.hub;
        var wall = false;
        var gameTime = false;
        hub.gameEvents.RaisePauseGame();
        Assert.Equal(0f, game.world.clock.timeScale);
        // Both delays are asked for while the time scale is 0. The wall-clock one is checked at
        // 1.4 s and 1.6 s, around its 1.5 s; the other is still waiting after 4.6 s and needs 1.5
        // s of running game time after the resume.
        hub.DelayAction(1.5f, () => wall = true);
        var handle = hub.DelayActionInGameTime(1.5f, () => gameTime = true);
        game.Seconds(1.4);
        Assert.False(wall);
        game.Seconds(0.2);
        Assert.True(wall);
        game.Seconds(3);
        Assert.False(gameTime);
        hub.gameEvents.RaiseResumeGame();
        game.Seconds(1.6);
        Assert.True(gameTime);
        Assert.True(handle.isDone);
    }

    [Fact]
    public void A_game_time_delay_can_be_stopped_before_it_fires()
    {
        using var game = new GameHost();
        game.Frame();
        var fired = false;
        var handle = game.hub.DelayActionInGameTime(0.5f, () => fired = true);
        game.hub.StopCoroutine(handle);
        // One second is twice the delay, so a timer that survived the stop would have fired by
        // now.
        game.Seconds(1);
        Assert.False(fired);
    }

    [Fact]
    public void End_of_frame_work_runs_after_the_frame_and_async_loads_report_back()
    {
        using var game = new GameHost();
        game.Frame();
        var order = new List<string>();
        game.hub.WaitEndOfFrame(() => order.Add("end"));
        // A null action has to be accepted and must not upset the end of the frame.
        game.hub.WaitEndOfFrame(null);
        // Stepping and ending the frame by hand leaves room for a marker between them, which shows
        // that the action does not run inside Step.
        game.world.Step(game.dt);
        order.Add("stepped");
        game.world.EndOfFrame();
        Assert.Equal(new[] { "stepped", "end" }, order);

        ResourceRequest? done = null;
        game.hub.LoadObjectAsync("Manager/FontMgrPrefab", r => done = r);
        // The callback must not run inside the call itself; it comes within the next two frames.
        Assert.Null(done);
        game.Frames(2);
        Assert.NotNull(done);
        Assert.True(done!.isDone);
        Assert.NotNull(done.asset);
    }

    [Fact]
    public void The_splash_waits_about_four_seconds_of_real_time_even_while_paused()
    {
        // A profile due an interstitial, whose ad never comes (no network here).
        using var game = new GameHost(seedPrefs: p =>
        {
            PrefsMgr.WriteLastModePlay(p, GameModeType.Classic1010);
            Screens.Around.AdReady(p);
        });
        game.Frame();
        game.world.clock.timeScale = 0f;
        var cover = game.hub.popupMgr.ObjectLoading;
        // The two checks, at about 3.8 s and 4.2 s, enclose the wait of four seconds. The time
        // scale is 0, so a wait counted in game time would never end.
        game.Seconds(3.8);
        Assert.True(cover.activeSelf);
        Assert.Equal(SceneType.Loading, game.hub.generalVariables.currentScene);
        game.Seconds(0.4);
        Assert.False(cover.activeSelf);
        Assert.Equal(SceneType.Gameplay, game.hub.generalVariables.currentScene);
    }

    [Fact]
    public void Ads_start_within_a_second_of_the_network_becoming_reachable()
    {
        var online = false;
        var platform = new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight);
        using var world = new World(platform, 3);
        // The lambda reads the local variable at each call, so setting it later changes the answer
        // without building the hub again.
        var hub = GameScene.Build(world, new GameContext { prefs = new MemoryPrefsStore(), isNetworkReachable = () => online });
        void Frame() => platform.RunFrame(world);
        Frame();
        Frame();
        Assert.False(hub.adsMgr.isInitialized);
        online = true;
        // Reachability is asked once a second, so a still, offline screen can rest.
        for (var i = 0; i < 66 && !hub.adsMgr.isInitialized; i++) Frame();
        Assert.True(hub.adsMgr.isInitialized);
    }
}

/// <summary>
/// Checks that a change of window size during play reaches both the visible width and the scale of
/// the board.
/// </summary>
public sealed class ResizeTests
{
    [Fact]
    public void A_resized_window_refits_the_visible_width_and_the_board()
    {
        // A stored last mode takes the launch to the board, which must exist before the window
        // changes.
        using var game = new GameHost(seedPrefs: p => PrefsMgr.WriteLastModePlay(p, GameModeType.Classic1010));
        game.Seconds(1);
        var board = GameLogicController.instance!;
        var before = board.transform.localScale.X;
        game.platform.ScreenWidth = 540;
        game.Frame();
        // The height is still 2340, so the width becomes 20 * 540 / 2340, about 4.615 units, and
        // the board scale (4.615 - 0.35) / 10, about 0.427.
        Assert.Equal(20f * 540 / 2340, game.hub.generalVariables.screenWidth, 3);
        Assert.Equal((game.hub.generalVariables.screenWidth - 0.35f) / 10f, board.transform.localScale.X, 3);
        Assert.True(board.transform.localScale.X < before);
    }
}
