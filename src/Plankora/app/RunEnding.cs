using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Why a run ends. A stop request (a signal) may come from any thread at any time, even before the world exists; it reaches
/// the frame loop only as posted work, so the run then ends on the main thread like any other quit.
/// </summary>
public sealed class RunEnding
{
    private readonly object _gate = new();
    private World? _world;
    private string? _stopReason;

    /// <summary>Asks the run to end for <paramref name="why"/> (a signal's name); any thread. The first reason given is kept.</summary>
    public void Stop(string why)
    {
        World? w;
        lock (_gate)
        {
            _stopReason ??= why;
            w = _world;
        }
        w?.Post(w.Quit);
    }

    public void Attach(World world)
    {
        bool early;
        lock (_gate)
        {
            _world = world;
            early = _stopReason is not null;
        }
        if (early) world.Post(world.Quit);
    }

    public string? stopReason
    {
        get { lock (_gate) return _stopReason; }
    }

    /// <summary>The words the log gives for the end of this run.</summary>
    public string Reason(World world, RunOptions o, int games)
    {
        if (stopReason is { } s) return s;
        if (world.platform is RaylibPlatform { WindowDestroyed: true }) return "window destroyed from outside";
        if (world.input.closeRequested) return "window closed";
        if (o.games > 0 && games >= o.games) return "--games limit reached";
        if (o.frames > 0 && world.frameCount >= o.frames) return "--frames limit reached";
        return "quit";
    }
}
