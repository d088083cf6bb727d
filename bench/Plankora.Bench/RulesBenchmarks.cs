using BenchmarkDotNet.Attributes;
using Plankora;

namespace Plankora.Bench;

/// <summary>
/// The rules alone, no game booted: a drop on a plain 10 x 10 that clears two rows, not the set's last piece, the
/// no-move verdict included, written into a result the caller owns. Each call first puts the position back
/// (<see cref="ResetOnly"/> measures that part alone).
/// </summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private GameState _start = null!;
    private GameState _state = null!;
    private readonly TurnResult _result = new();
    private readonly Move _move = new(0, 3, 0);

    [GlobalSetup(Targets = [nameof(ApplyTwoLineClear), nameof(ResetOnly)])]
    public void Setup()
    {
        var spec = LevelSpec.Plain(10, 10);
        for (var x = 0; x < 10; x++)
        {
            if (x == 3) continue;
            spec.SetBlock(x, 0, 1);
            spec.SetBlock(x, 1, 1);
        }
        _start = GameState.New(spec, new RuleRandom(7), dealFirstSet: false);
        _start.SetSlot(0, Boards.Shape("X/X"), 2);
        _start.SetSlot(1, Boards.Shape("XXX/XXX/XXX"), 3);
        _start.SetSlot(2, Boards.Shape("XXXXX"), 4);
        _state = _start.Clone();
        // Warm the result's lists to their size.
        _state.Apply(_move, _result);
        if (_result.linesCleared != 2) throw new InvalidOperationException("the position must clear two lines");
    }

    [Benchmark]
    public Verdict ApplyTwoLineClear()
    {
        _state.CopyFrom(_start);
        return _state.Apply(_move, _result);
    }

    private string _replayText = "";
    private readonly ReplaySettings _settings = new();

    [GlobalSetup(Target = nameof(ReadAndReplay300Moves))]
    public void SetupReplay()
    {
        // A 10 x 10 game of 325 drops with its revive, as the built-in player played and wrote it.
        _replayText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "replay-325-moves.txt"));
        if (!ReplayVerifier.Verify(_replayText, _settings).isValid) throw new InvalidOperationException("the replay must verify");
    }

    /// <summary>Reading a replay of 325 drops and playing it to its checked end (digest included).</summary>
    [Benchmark]
    public bool ReadAndReplay300Moves() => ReplayVerifier.Verify(_replayText, _settings).isValid;

    [Benchmark]
    public int ResetOnly()
    {
        _state.CopyFrom(_start);
        return _state.score;
    }
}
