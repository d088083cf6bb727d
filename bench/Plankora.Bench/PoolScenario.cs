/*
 * Repeats one spawn-and-despawn cycle in a headless world and divides the allocated bytes and the
 * elapsed time by the number of pairs. Run builds a template of a root with four sprite children,
 * and its local Cycle refills one array of 16 slots. The first 100 cycles go unmeasured, so what
 * they allocate stays out of the figures.
 */
using System.Numerics;
using Plankora;
using Plankora.Engine;

namespace Plankora.Bench;

/// <summary>Spawns and returns pooled objects after a warm-up and counts the bytes that costs.</summary>
public static class PoolScenario
{
    private sealed class Spin : Component
    {
        public int enables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => world.tweens.Kill(gameObject);
    }

    public static int Run()
    {
        using var world = new World(new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight), 1);
        var template = new Template("Piece", root =>
        {
            root.AddComponent<Spin>();
            for (var i = 0; i < 4; i++)
            {
                var child = new GameObject("block", root.world);
                child.transform.SetParent(root.transform, false);
                child.AddComponent<SpriteRenderer>();
            }
        });
        const int live = 16;
        var objs = new GameObject[live];
        void Cycle()
        {
            for (var i = 0; i < live; i++) objs[i] = SimplePool.Spawn(template, new Vector3(i, 0, 0), 0f);
            world.Step(1f / 60f);
            for (var i = 0; i < live; i++) SimplePool.Despawn(objs[i]);
            world.Step(1f / 60f);
        }
        for (var i = 0; i < 100; i++) Cycle();
        const int cycles = 20000;
        // Counts this thread's allocations only; work done on another thread would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < cycles; i++) Cycle();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 20000 cycles of 16 make 320000 pairs. Each cycle has two steps, so the time per pair
        // carries an eighth of a step.
        var ops = (double)cycles * live;
        Console.WriteLine($"pool: {ops:F0} spawn/despawn pairs after warm-up (a frame step between), {bytes / ops:F2} bytes allocated per pair ({bytes} bytes in all), {sw.Elapsed.TotalMilliseconds * 1e6 / ops:F0} ns per pair");
        return 0;
    }
}
