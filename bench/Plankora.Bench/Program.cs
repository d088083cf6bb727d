/*
 * Picks one scenario by the first command-line word and hands the remaining words to those that
 * take options. The value returned becomes the process exit code. With no words at all the choice
 * is "help", which lands in the default branch.
 */
using BenchmarkDotNet.Running;
using Plankora.Bench;

// Whole-program scenarios print their own figures; anything else goes to BenchmarkDotNet.
var scenario = args.Length > 0 ? args[0] : "help";
switch (scenario)
{
    case "startup":
        return StartupScenario.Run(args.Skip(1).ToArray());
    case "pool":
        return PoolScenario.Run();
    case "clear":
        return ClearScenario.Run();
    case "audio":
        return AudioScenario.Run(args.Skip(1).ToArray());
    case "server":
        return ServerScenario.Run(args.Skip(1).ToArray());
    case "effects":
        return EffectsScenario.Run(args.Skip(1).ToArray());
    case "bdn":
        // The type only tells the switcher which assembly to search for benchmark classes. The
        // summaries are not examined, so the exit code does not depend on them.
        BenchmarkSwitcher.FromAssembly(typeof(StartupScenario).Assembly).Run(args.Skip(1).ToArray());
        return 0;
    case "all":
        var rc = PoolScenario.Run();
        // The compound OR still evaluates its right side, so a scenario that returns nonzero does
        // not stop the next one, yet it makes the total nonzero.
        rc |= ClearScenario.Run();
        rc |= StartupScenario.Run(Array.Empty<string>());
        rc |= EffectsScenario.Run(Array.Empty<string>());
        return rc;
    // An unknown name prints the same text and also exits with 0.
    default:
        Console.WriteLine("""
            Plankora benchmarks
              startup [runs]   process start to the first presented frame (--frames 1), headless and, with a display, in a window
              pool             spawn/despawn after warm-up: bytes allocated per cycle
              clear            headless frames during a 6-line clear with debris: bytes and time per frame
              audio [folder]   effects synthesis time, music render speed; with a folder, every clip as WAV
              server [--players N] [--seconds S] [--clients C] [--reports PCT] [--store sqlite|redis|both]
                               the score server over loopback HTTP: 1,000,000 players, 90 % reads, 10 % reports
              effects [shots DIR]  bytes per cheer burst after warm-up; frame time with 10 bursts and 5 trails alive
                               (headless, and in a window with a display); shots: frames of a multi-line clear
              bdn [args]       BenchmarkDotNet benchmarks: fit test, no-move test, storing and restoring a game (bdn --filter *)
              all              the scenarios above
            """);
        return 0;
}
