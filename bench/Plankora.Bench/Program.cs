/*
 * Picks one benchmark by the first command-line word and passes the remaining words on to it. The
 * scenarios run directly and their result becomes the exit code, while "bdn" hands over to
 * BenchmarkDotNet. With no word, or an unknown one, the usage text is printed and the exit code is
 * 0.
 */
using BenchmarkDotNet.Running;
using Plankora.Bench;

// Whole-program scenarios print their own figures; anything else goes to BenchmarkDotNet.
var scenario = args.Length > 0 ? args[0] : "help";
switch (scenario)
{
    case "startup":
        return StartupScenario.Run(args.Skip(1).ToArray());
    case "memory":
        return MemoryScenario.Run(args.Skip(1).ToArray());
    case "frame":
        return FrameScenario.Run(args.Skip(1).ToArray());
    case "idle":
        return IdleScenario.Run(args.Skip(1).ToArray());
    case "pool":
        // Pool and clear take no options, so further words are ignored here.
        return PoolScenario.Run();
    case "clear":
        return ClearScenario.Run();
    case "audio":
        return AudioScenario.Run(args.Skip(1).ToArray());
    case "server":
        return ServerScenario.Run(args.Skip(1).ToArray());
    case "effects":
        return EffectsScenario.Run(args.Skip(1).ToArray());
    case "solver":
        return SolverScenario.Run(args.Skip(1).ToArray());
    case "bdn":
        // The type only serves to name this assembly, in which BenchmarkDotNet finds the benchmark
        // classes; the remaining words, such as --filter, are its own options. Its summaries are
        // not turned into an exit code.
        BenchmarkSwitcher.FromAssembly(typeof(StartupScenario).Assembly).Run(args.Skip(1).ToArray());
        return 0;
    case "all":
        // Runs pool, clear, startup and effects with their defaults. Or-ing the codes lets each
        // one run even after an earlier one failed, and still leaves the exit code non-zero if any
        // of them did.
        var rc = PoolScenario.Run();
        rc |= ClearScenario.Run();
        rc |= StartupScenario.Run(Array.Empty<string>());
        rc |= EffectsScenario.Run(Array.Empty<string>());
        return rc;
    default:
        // A raw string: the closing quotes' indentation is stripped from each line, so moving them
        // shifts the printed text.
        Console.WriteLine("""
            Plankora benchmarks
              startup [runs]   process start to exit after the first presented frame: headless, and in a window against the bare program
              memory [runs]    peak memory over 600 window frames of play, against the bare program
              frame [runs]     CPU per window frame in autoplay, against the bare program's 100 rectangles and 20 texts
              idle [runs]      share of a core on the home screen at rest, against the bare program waiting for events
                               (startup, memory, frame and idle take --game PATH and --bare PATH for other builds)
              pool             spawn/despawn after warm-up: bytes allocated per cycle
              clear            headless frames during a 6-line clear with debris: bytes and time per frame
              audio [folder]   effects synthesis time, music render speed; with a folder, every clip as WAV
              server [--players N] [--seconds S] [--clients C] [--load reads|reports|both|replays] [--store sqlite|redis] [--server PATH] [--dir DIR]
                               the standalone score server as its own process, clients here from one loopback
                               address each: top 30 and own rank as fast as they go; reports (or reports with a replay
                               on the daily) at 20/s per address
              effects [shots DIR]  bytes per cheer burst after warm-up; frame time with 10 bursts and 5 trails alive
                               (headless, and in a window with a display); shots: frames of a multi-line clear
              solver [games] [--seed N] [--budget NODES] [--parallel]
                               solver against greedy player on the model alone: mean scores per board, decision times
              bdn [args]       BenchmarkDotNet benchmarks: fit test, no-move test, storing and restoring a game (bdn --filter *)
              all              the scenarios above
            """);
        return 0;
}
