using System.Diagnostics;
using System.Numerics;
using Plankora;
using Plankora.Engine;

namespace Plankora.Bench;

/// <summary>
/// Bursting effects: the cheer's spark burst spawned from the pool over and over (bytes allocated per burst after
/// warm-up), and the time of a frame with 10 bursts and 5 comet trails alive (logic, and drawing when a window is
/// open). With <c>shots DIR</c> and a display it also plays a three-line clear in a window and saves frames of it.
/// </summary>
public static class EffectsScenario
{
    private const int Bursts = 10;
    private const int Trails = 5;

    public static int Run(string[] args)
    {
        Mylog.toConsole = false;
        Allocations();
        CheerAllocations();
        FrameTime(window: false);
        if (RaylibPlatform.HasDisplay())
        {
            if (args.Length >= 2 && args[0] == "shots") Shots(args[1]);
            FrameTime(window: true);
        }
        else
        {
            Console.WriteLine("effects: no display, window figures skipped");
        }
        Mylog.toConsole = true;
        return 0;
    }

    private static Template BurstTemplate() => new("Burst", r =>
    {
        EffectTemplates.AddCheerBurst(r, Palette.CheerGold, 0);
        r.AddComponent<AutoDeSpawn>().timeDelay = 1.3f;
    });

    /// <summary>A window the way the game opens one, at a phone's shape.</summary>
    private static RaylibWindowOptions Window() => new()
    {
        Width = 540,
        Height = 1170,
        ReferenceWidth = GameWindow.ReferenceWidth,
        ReferenceHeight = GameWindow.ReferenceHeight,
        Fonts = GameWindow.Fonts,
        SymbolsFont = GameWindow.SymbolsFont,
    };

    private static World NewWorld(IPlatform platform)
    {
        var world = new World(platform, 5);
        var cam = new GameObject("camera", world).AddComponent<Camera>();
        cam.orthographicSize = GameScene.CameraHalfHeight;
        cam.backgroundColor = Palette.BackgroundMid;
        return world;
    }

    private static void Step(IPlatform platform, World world)
    {
        platform.BeginFrame(world.input);
        world.Step(platform.FrameTime);
        if (platform.Renderer is { } r) world.Render(r);
        platform.EndFrame();
        world.EndOfFrame();
    }

    private static void Allocations()
    {
        using var platform = new HeadlessPlatform(1080, 2340);
        using var world = NewWorld(platform);
        var burst = BurstTemplate();
        // Warm-up: the pool grows to what overlapping bursts need and every code path runs once.
        for (var round = 0; round < 3; round++)
            for (var i = 0; i < 90; i++)
            {
                if (i % 9 == 0) SimplePool.Spawn(burst, new Vector3(i % 5 - 2, 0, 0));
                Step(platform, world);
            }
        const int measured = 200;
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured * 9; i++)
        {
            if (i % 9 == 0) SimplePool.Spawn(burst, new Vector3(i % 5 - 2, 0, 0));
            Step(platform, world);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"effects: {measured} cheer bursts (40 sparks + 14 glows each) from the pool after warm-up: " +
                          $"{bytes / (double)measured:F1} bytes allocated per burst ({bytes} in all, {measured * 9} frames)");
    }

    /// <summary>The whole cheer of a multi-line clear as the game spawns it: words, sparks, comets and the ember shower.</summary>
    private static void CheerAllocations()
    {
        using var fx = new BoardFixture();
        var cheer = fx.world.resources.LoadTemplate("Others/TextGreatPrefab")!;
        void Round(bool spawn)
        {
            if (spawn) SimplePool.Spawn(cheer, new Vector3(0f, 1f, 0f));
            for (var i = 0; i < 120; i++) fx.Frame();
        }
        long Measure(bool spawn, int rounds)
        {
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < rounds; i++) Round(spawn);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (var i = 0; i < 4; i++) Round(true);
        const int measured = 50;
        var idle = Measure(false, measured);
        var bytes = Measure(true, measured);
        Console.WriteLine($"effects: {measured} whole cheers (words, 54 sparks, 2 comets, 5-8 embers with ribbons) after warm-up, 120 frames each: " +
                          $"{(bytes - idle) / (double)measured:F1} bytes per cheer beyond the {idle / (double)measured:F1} the same frames take without one");
    }

    private static void FrameTime(bool window)
    {
        IPlatform platform = window
            ? new RaylibPlatform(Window())
            : new HeadlessPlatform(1080, 2340);
        using var _ = platform;
        using var world = NewWorld(platform);
        var bursts = new ParticleSystem[Bursts];
        for (var i = 0; i < Bursts; i++)
        {
            var go = new GameObject($"burst_{i}", world);
            go.transform.position = new Vector3(i % 5 * 2 - 4, i / 5 * 4 - 2, 0);
            EffectTemplates.AddCheerBurst(go, Palette.CheerGold, 0);
            bursts[i] = go.GetComponentInChildren<ParticleSystem>()!;
        }
        var comets = new GameObject("comets", world);
        for (var i = 0; i < Trails; i++)
        {
            var row = new GameObject($"row_{i}", world);
            row.transform.SetParent(comets.transform, false);
            row.transform.localPosition = new Vector3(0, -6 + 3 * i, 0);
            EffectTemplates.AddCheerComets(row, Palette.CheerCyan, 2.5f, 0, count: 1);
        }
        const int frames = 600;
        double total = 0, worst = 0;
        var systems = new List<ParticleSystem>();
        var particles = 0;
        for (var f = 0; f < frames + 60; f++)
        {
            // Each burst starts again as soon as its sparks are gone, so ten are always in the air.
            foreach (var b in bursts)
                if (!b.IsAlive()) b.Play();
            platform.BeginFrame(world.input);
            var t0 = Stopwatch.GetTimestamp();
            world.Step(platform.FrameTime);
            if (platform.Renderer is { } r) world.Render(r);
            var t1 = Stopwatch.GetTimestamp();
            platform.EndFrame();
            world.EndOfFrame();
            if (f < 60) continue;
            var ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            total += ms;
            worst = Math.Max(worst, ms);
            systems.Clear();
            foreach (var root in world.roots) root.GetComponentsInChildren(systems);
            foreach (var s in systems) particles += s.particleCount;
        }
        Console.WriteLine($"effects: {(window ? "window 540x1170, step + draw calls (present excluded)" : "headless, step only")}, {Bursts} bursts and {Trails} trails alive " +
                          $"({particles / (double)frames:F0} particles on average): {total / frames:F3} ms per frame on average, {worst:F3} ms at worst");
    }

    /// <summary>A three-line clear in a real window, with frames saved while the cheer plays.</summary>
    private static void Shots(string dir)
    {
        Directory.CreateDirectory(dir);
        using var fx = new BoardFixture(GameModeType.Classic1010, new RaylibPlatform(Window()));
        // The loading cover waits on the wall clock.
        for (var i = 0; i < 2000 && fx.hub.popupMgr.ObjectLoading.activeSelf; i++) fx.Frame();
        var gl = fx.board;
        // Rows 0-2 full but for a 3 x 3 gap the square completes (three lines: a cheer), a few blocks above.
        fx.Lay((x, y) => (y < 3 && x is >= 3 and <= 5) || (y >= 3 && (x * 7 + y * 3) % 5 != 0));
        fx.SetBar(Boards.Shape("XXX/XXX/XXX"), Boards.Shape("X"), Boards.Shape("X"));
        gl.bar.CheckAllGroupBlockCanDrop();
        fx.Drag(0, 3, 0);
        int[] at = [2, 8, 16, 26, 40];
        var frame = 0;
        foreach (var target in at)
        {
            for (; frame < target; frame++) fx.Frame();
            fx.shotPath = Path.Combine(dir, $"clear_{target:D2}.png");
            fx.Frame();
            frame++;
        }
        // The board's light sweep with its glints, halfway across.
        for (var i = 0; i < 90; i++) fx.Frame();
        gl.cells.light_animator?.Play(BoardLightAnimator.LightBoard_type1);
        for (var i = 0; i < 30; i++) fx.Frame();
        fx.shotPath = Path.Combine(dir, "light.png");
        fx.Frame();
        Console.WriteLine($"effects: frames of a multi-line clear and of the light sweep written to {dir}");
    }
}
