using System.Numerics;

namespace Plankora.Engine.Tests;

/// <summary>Each thread runs its own world, and a world is only touched from its own thread (Debug builds check).</summary>
public sealed class WorldThreadTests
{
    private sealed class Counter
    {
        public int value;
    }

    [Fact]
    public void Two_worlds_on_two_threads_keep_their_own_current_world_and_state()
    {
        using var start = new Barrier(2);
        World? seenA = null, seenB = null;
        int countA = 0, countB = 0;
        void Run(int frames, Action<World, int> done)
        {
            using var t = new TestWorld();
            start.SignalAndWait();
            for (var i = 0; i < frames; i++)
            {
                t.world.Local<Counter>().value++;
                t.Frame();
                // The other thread makes and steps its world meanwhile; this thread's current world stays its own.
                Assert.Same(t.world, World.Current);
            }
            done(World.Current!, t.world.Local<Counter>().value);
        }
        var a = new Thread(() => Run(300, (w, n) => (seenA, countA) = (w, n)));
        var b = new Thread(() => Run(200, (w, n) => (seenB, countB) = (w, n)));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.NotNull(seenA);
        Assert.NotNull(seenB);
        Assert.NotSame(seenA, seenB);
        Assert.Equal((300, 200), (countA, countB));
        // This thread made no world.
        Assert.Null(World.Current);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_worlds_thread()
    {
        using var t = new TestWorld();
        var ran = -1;
        var other = new Thread(() => t.world.Post(() => ran = Environment.CurrentManagedThreadId));
        other.Start();
        other.Join();
        t.Frame();
        Assert.Equal(t.world.ownerThread, ran);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

#if DEBUG
    public static TheoryData<string> OffThreadUses => new()
    {
        "step", "instantiate", "new object", "set active", "add component", "destroy", "reparent", "start routine",
        "clock delay", "time scale", "end of frame", "local state",
    };

    [Theory]
    [MemberData(nameof(OffThreadUses))]
    public void A_world_used_off_its_thread_throws_a_clear_error(string use)
    {
        using var t = new TestWorld();
        var go = new GameObject("box", t.world);
        var parent = new GameObject("parent", t.world);
        var comp = go.AddComponent<Probe>();
        var template = new Template("made", _ => { });
        Action act = use switch
        {
            "step" => () => t.world.Step(0.016f),
            "instantiate" => () => t.world.Instantiate(template, Vector3.Zero),
            "new object" => () => _ = new GameObject("late", t.world),
            "set active" => () => go.SetActive(false),
            "add component" => () => go.AddComponent<Probe>(),
            "destroy" => () => GameObject.Destroy(go),
            "reparent" => () => go.transform.SetParent(parent.transform),
            "start routine" => () => comp.StartCoroutine(Nothing()),
            "clock delay" => () => t.world.clock.Delay(1f, () => { }),
            "time scale" => () => t.world.clock.timeScale = 0f,
            "end of frame" => () => t.world.RunAtEndOfFrame(() => { }),
            "local state" => () => t.world.Local<Probe.State>(),
            _ => throw new ArgumentException(use),
        };
        Exception? caught = null;
        var other = new Thread(() => caught = Record.Exception(act)) { Name = "intruder" };
        other.Start();
        other.Join();

        var e = Assert.IsType<WrongThreadException>(caught);
        Assert.Contains("intruder", e.Message);
        Assert.Contains("World.Post", e.Message);
        // Nothing was done: the world goes on as it was, on its own thread.
        Assert.True(go.activeSelf && !go.isDestroyed && go.transform.parent is null);
        Assert.Equal(1f, t.world.clock.timeScale);
        t.Frame();
    }

    private static IEnumerator<object?> Nothing()
    {
        yield break;
    }
#endif

    private sealed class Probe : Component
    {
        public sealed class State;
    }
}
