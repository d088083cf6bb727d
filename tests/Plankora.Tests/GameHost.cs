using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests;

/// <summary>
/// The whole game booted headless over an in-memory (or given) preferences store, stepped frame by frame.
/// Input is injected in screen pixels or world units. The store gets the tutorial marked done, so a first game is a
/// normal one; tests of the tutorial ask for a store left without that mark.
/// </summary>
internal sealed class GameHost : IDisposable
{
    /// <summary>Without <paramref name="ads"/> the network is unreachable and no ad ever loads.</summary>
    public GameHost(IPrefsStore? prefs = null, int width = 1080, int height = 2340, int seed = 11, Action<IPrefsStore>? seedPrefs = null, string? dataDir = null,
        INotificationService? notifications = null, Func<DateTime>? localNow = null, bool noReminder = false, ScoreServerLink? scoreServer = null, bool tutorialDone = true,
        AdSettings? ads = null, int? startLevel = null, Action<Plankora.Engine.Resources>? resources = null)
    {
        this.prefs = prefs ?? new MemoryPrefsStore();
        if (tutorialDone) this.prefs.SetInt(PrefsMgr.KeyTutorial, 1);
        seedPrefs?.Invoke(this.prefs);
        platform = new HeadlessPlatform(width, height);
        world = new World(platform, seed);
        hub = GameScene.Build(world, new GameContext
        {
            prefs = this.prefs,
            dataDir = dataDir ?? Path.GetTempPath(),
            isNetworkReachable = () => ads is not null,
            ads = ads ?? AdSettings.Default,
            notifications = notifications,
            localNow = localNow ?? (() => DateTime.Now),
            noReminder = noReminder,
            scoreServer = scoreServer,
            startLevel = startLevel,
        });
        resources?.Invoke(world.resources);
    }

    public IPrefsStore prefs { get; }
    public HeadlessPlatform platform { get; }
    public World world { get; }
    public GameMgr hub { get; }
    public float dt => platform.FrameTime;

    public void Frame()
    {
        platform.RunFrame(world);
        // The ad network raises its events on its own thread; waiting for them keeps every run frame-exact.
        if (hub.adsMgr?.admob.sdk is LocalAdNetwork network && !SpinWait.SpinUntil(() => network.callbacks.isIdle, 5000))
            throw new TimeoutException("the ad network's events were not delivered");
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / dt - 1e-3));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 20, string? what = null)
    {
        var limit = (int)Math.Ceiling(maxSeconds / dt);
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"not reached within {maxSeconds} s: {what ?? "condition"}");
    }

    public void Input(Action<InputState> change)
    {
        platform.Enqueue(change);
        Frame();
    }

    public Vector2 ToScreen(Vector3 worldPos) => world.mainCamera!.WorldToScreen(worldPos);

    public void Press(Vector2 screen) => Input(i => { i.pointer = screen; i.pointerPressed = true; i.pointerHeld = true; });
    public void Move(Vector2 screen) => Input(i => i.pointer = screen);
    public void Release(Vector2 screen) => Input(i => { i.pointer = screen; i.pointerReleased = true; i.pointerHeld = false; });
    public void Back() => Input(i => i.backPressed = true);

    /// <summary>Clicks a UI button through the pointer: press and release at its centre.</summary>
    public void Click(Button button)
    {
        var rt = button.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"button '{button.name}' has no rect");
        world.ui.Layout();
        var p = rt.ScreenCenter() ?? throw new InvalidOperationException($"button '{button.name}' is on no canvas");
        Press(p);
        Release(p);
    }

    /// <summary>A descendant by exact name anywhere in the scene.</summary>
    public GameObject Find(string name) => world.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Dispose() => world.Dispose();
}
