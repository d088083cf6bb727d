using BenchmarkDotNet.Attributes;
using Plankora;

namespace Plankora.Bench;

/// <summary>
/// The fit test and the no-move test over a full bar (3 x 3 square, line of five, single square) on the board model
/// alone, no game booted. "nearly full" is a 10 x 10 board with five free cells where only the single square fits,
/// so every anchor of the other two is tried; the others fill that share of the cells at random (fixed seed).
/// </summary>
[MemoryDiagnoser]
public class FitBenchmarks
{
    private readonly PieceShape[] _bar = new PieceShape[3];
    private BoardModel _board = null!;

    [Params("empty", "50%", "90%", "nearly full")]
    public string Board { get; set; } = "nearly full";

    [GlobalSetup]
    public void Setup()
    {
        _board = Boards.Make(Board);
        _bar[0] = _board.Compile(Boards.Shape("XXX/XXX/XXX"));
        _bar[1] = _board.Compile(Boards.Shape("XXXXX"));
        _bar[2] = _board.Compile(Boards.Shape("X"));
    }

    [Benchmark]
    public int FitTestFullBar()
    {
        var n = 0;
        for (var i = 0; i < _bar.Length; i++)
            if (_board.Fits(_bar[i])) n++;
        return n;
    }

    [Benchmark]
    public bool NoMoveTest() => !_board.AnyFits(_bar);
}
