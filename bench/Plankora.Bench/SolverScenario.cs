using System.Diagnostics;
using Plankora;
using Plankora.Engine;

namespace Plankora.Bench;

/// <summary>
/// The solver on the model alone, no game booted: the same deals played by the solver and by the greedy player,
/// 40 games per board by default, each game's rule stream seeded from the seed and the game's number, each game
/// with its revive (three single squares, the default). Prints the mean score of each player per board, the ratio,
/// and the solver's decision times (median, 99th percentile, maximum) over all its decisions, on one core: the
/// thread's own CPU time, which other programs on a busy machine do not change, and the wall time beside it.
/// </summary>
public static class SolverScenario
{
    private static double ThreadCpuMs() => PosixClock.Seconds(PosixClock.ThreadCpu) is { } s ? s * 1e3 : double.NaN;

    private const int TurnCap = 100_000;

    public static int Run(string[] args)
    {
        var games = 40;
        var seed = 21;
        var budget = Solver.DefaultNodeBudget;
        var parallel = false;
        var core = Environment.ProcessorCount - 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                case "--budget" when i + 1 < args.Length: budget = int.Parse(args[++i]); break;
                case "--parallel": parallel = true; break;
                case "--core" when i + 1 < args.Length: core = int.Parse(args[++i]); break;
                default: games = int.Parse(args[i]); break;
            }
        }
        if (!parallel)
        {
            // One core: the decision times are those of a single thread that has the core to itself.
            if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << core);
            Thread.CurrentThread.Priority = ThreadPriority.Highest;
        }
        Console.WriteLine($"solver: {games} games per board, seed {seed}, budget {budget} nodes{(parallel ? ", scores only (parallel)" : ", one core")}");
        // Warm-up, untimed: the JIT's later tiers compile the search before any decision is measured.
        foreach (var size in new[] { 10, 8 }) Play(size, GameSeed(seed, 0), new Solver(budget), null, null, out _);
        var times = new List<double>();
        var walls = new List<double>();
        var gcs = GC.CollectionCount(0);
        var rc = 0;
        foreach (var size in new[] { 10, 8 })
        {
            var greedy = new int[games];
            var solved = new int[games];
            var turns = new int[games];
            var perGame = new List<double>[games];
            var wallPerGame = new List<double>[games];
            void One(int g)
            {
                greedy[g] = Play(size, GameSeed(seed, g + 1), null, null, null, out _);
                perGame[g] = new List<double>();
                wallPerGame[g] = new List<double>();
                solved[g] = Play(size, GameSeed(seed, g + 1), new Solver(budget), perGame[g], wallPerGame[g], out turns[g]);
            }
            if (parallel) Parallel.For(0, games, One);
            else for (var g = 0; g < games; g++) One(g);
            foreach (var t in perGame) times.AddRange(t);
            foreach (var t in wallPerGame) walls.AddRange(t);
            double mg = greedy.Average(), ms = solved.Average();
            Console.WriteLine($"  {size}x{size}: greedy mean {mg:0} (min {greedy.Min()}, max {greedy.Max()}), solver mean {ms:0} (min {solved.Min()}, max {solved.Max()}), ratio {ms / mg:0.00}, solver turns mean {turns.Average():0}");
            if (turns.Max() >= TurnCap) Console.WriteLine($"  {size}x{size}: a game reached the {TurnCap}-turn cap");
            if (ms < 2 * mg) rc = 1;
        }
        if (!parallel && times.Count > 0)
        {
            times.Sort();
            walls.Sort();
            Console.WriteLine($"  decisions {times.Count} on core {core}, thread CPU: median {Pct(times, 0.5):0.000} ms, p99 {Pct(times, 0.99):0.000} ms, max {times[^1]:0.000} ms");
            Console.WriteLine($"  wall: median {Pct(walls, 0.5):0.000} ms, p99 {Pct(walls, 0.99):0.000} ms, max {walls[^1]:0.000} ms, {walls.Count(w => w >= 5)} at 5 ms or more; gen-0 collections {GC.CollectionCount(0) - gcs}");
            if (Pct(times, 0.99) >= 5 || times[^1] >= 5) rc = 1;
        }
        return rc;
    }

    /// <summary>Game <paramref name="game"/>'s stream (1-based) under <paramref name="seed"/>.</summary>
    public static long GameSeed(int seed, int game) => (long)seed * 1_000_003 + game;

    private static double Pct(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>Plays one game to its end; the solver when given one, else the greedy player. Returns the score.</summary>
    public static int Play(int size, long seed, Solver? solver, List<double>? cpu, List<double>? wall, out int turns)
    {
        var state = GameState.New(LevelSpec.Plain(size, size), new RuleRandom(seed));
        var result = new TurnResult();
        var scratch = new PieceShape[RuleConstants.SlotCount];
        turns = 0;
        while (!state.isOver && turns < TurnCap)
        {
            if (state.isReviveOffer)
            {
                state.Revive(ReviveKind.ThreeSingles, result);
                continue;
            }
            Placement p;
            bool found;
            if (solver is null) found = GreedyChooser.TryChoose(state, scratch, out p);
            else
            {
                var c0 = cpu is null ? 0 : ThreadCpuMs();
                var t0 = Stopwatch.GetTimestamp();
                found = solver.TryChoose(state, out p);
                wall?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                cpu?.Add(ThreadCpuMs() - c0);
            }
            if (!found) throw new InvalidOperationException("no move found where the rules see one");
            state.Apply(p.ToMove(), result);
            if (!result.legal) throw new InvalidOperationException($"the player chose an illegal move: {result.refusal}");
            turns++;
        }
        return state.score;
    }
}
