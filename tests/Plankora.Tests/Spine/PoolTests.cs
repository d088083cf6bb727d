/*
 * Runs the static object pool in a headless world: naming, reuse order, the last active instance,
 * idle counts and objects the pool does not own. The constructor builds a new world for each test,
 * and building one empties the pools, so numbering starts at 1 again. It also hooks the static
 * log, which Dispose unhooks before the world goes.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Spine;

/// <summary>
/// The pool and the log are static, and xUnit does not run tests of one collection in parallel with
/// each other.
/// </summary>
[Collection(SerialCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly HeadlessPlatform _platform = new(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight);
    private readonly World _world;
    private readonly Template _x = new("X", r => r.AddComponent<Counter>());
    private readonly List<string> _log = new();

    public PoolTests()
    {
        _world = new World(_platform, 5);
        Mylog.toConsole = false;
        // Dispose can remove this handler because two delegates made from the same method on the
        // same list compare equal.
        Mylog.Logged += _log.Add;
    }

    public void Dispose()
    {
        Mylog.Logged -= _log.Add;
        Mylog.toConsole = true;
        _world.Dispose();
    }

    private sealed class Counter : Component
    {
        public int enables;
        protected override void OnEnable() => enables++;
    }

    [Fact]
    public void Instances_are_named_in_order_and_the_last_returned_is_reused_first()
    {
        var a = SimplePool.Spawn(_x, Vector3.Zero);
        var b = SimplePool.Spawn(_x, Vector3.Zero);
        var c = SimplePool.Spawn(_x, Vector3.Zero);
        Assert.Equal(new[] { "X (1)", "X (2)", "X (3)" }, new[] { a.name, b.name, c.name });
        SimplePool.Despawn(b);
        Assert.False(b.activeSelf);
        // b is idle, so it is handed out again with the new position and rotation, and no fourth
        // instance is made.
        var again = SimplePool.Spawn(_x, new Vector3(2, 3, 0), 45f);
        Assert.Same(b, again);
        Assert.True(again.activeSelf);
        Assert.Equal(new Vector3(2, 3, 0), again.transform.position);
        Assert.Equal(45f, again.transform.rotation);
        // One enable came from the first spawn and one from the reuse.
        Assert.Equal(2, again.GetComponent<Counter>()!.enables);
        Assert.Null(_world.Find("X (4)"));
    }

    [Fact]
    public void Last_active_follows_spawns_and_returns()
    {
        Assert.Null(SimplePool.GetLastActiveobj(_x));
        var a = SimplePool.Spawn(_x, Vector3.Zero);
        var b = SimplePool.Spawn(_x, Vector3.Zero);
        Assert.Same(b, SimplePool.GetLastActiveobj(_x));
        SimplePool.Despawn(b);
        Assert.Same(a, SimplePool.GetLastActiveobj(_x));
        SimplePool.Despawn(a);
        Assert.Null(SimplePool.GetLastActiveobj(_x));
        Assert.Null(SimplePool.GetLastActiveobj(null));
    }

    [Fact]
    public void Despawning_twice_is_harmless()
    {
        var a = SimplePool.Spawn(_x, Vector3.Zero);
        SimplePool.Despawn(a);
        SimplePool.Despawn(a);
        // If the second return were stored too, the next two spawns would both hand out a.
        Assert.Equal(1, SimplePool.IdleCount(_x));
        Assert.Same(a, SimplePool.Spawn(_x, Vector3.Zero));
        Assert.NotSame(a, SimplePool.Spawn(_x, Vector3.Zero));
    }

    [Fact]
    public void An_idle_instance_destroyed_from_outside_is_skipped()
    {
        var a = SimplePool.Spawn(_x, Vector3.Zero);
        var b = SimplePool.Spawn(_x, Vector3.Zero);
        SimplePool.Despawn(a);
        SimplePool.Despawn(b);
        // b was returned last and would be next, so the spawn has to pass over it and take a. With
        // nothing idle left, the following spawn builds number 3; the number of b is not given out
        // again.
        GameObject.Destroy(b);
        var next = SimplePool.Spawn(_x, Vector3.Zero);
        Assert.Same(a, next);
        var fresh = SimplePool.Spawn(_x, Vector3.Zero);
        Assert.Equal("X (3)", fresh.name);
    }

    [Fact]
    public void A_foreign_object_is_destroyed_with_a_log_line()
    {
        var loose = new GameObject("Loose", _world);
        SimplePool.Despawn(loose);
        Assert.True(loose.isDestroyed);
        Assert.Contains("Object 'Loose' wasn't spawned from a pool. Destroying it instead.", _log);
    }

    [Fact]
    public void Preload_leaves_idle_instances_and_a_new_world_starts_with_no_pools()
    {
        SimplePool.Preload(_x, 4);
        Assert.Equal(4, SimplePool.IdleCount(_x));
        // Creating the second world is enough to drop the four idle instances, though the first
        // world still exists.
        using var other = new World(new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight), 1);
        Assert.Equal(0, SimplePool.IdleCount(_x));
    }
}
