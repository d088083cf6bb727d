using BenchmarkDotNet.Attributes;
using Plankora;

namespace Plankora.Bench;

/// <summary>
/// The fit test and the no-move test over a full bar on a nearly full 10 x 10 board: the 3 x 3 square and the
/// long line fit nowhere (every anchor is tried), the single square fits only in the last free cell.
/// </summary>
[MemoryDiagnoser]
public class FitBenchmarks
{
    private BoardFixture _fx = null!;
    private GameLogicController _gl = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fx = new BoardFixture();
        _fx.FillAllBut((9, 9), (4, 4), (5, 4), (0, 7), (7, 2));
        _fx.SetBar(BoardFixture.Shape("XXX/XXX/XXX"), BoardFixture.Shape("XXXXX"), BoardFixture.Shape("X"));
        _gl = _fx.board;
    }

    [GlobalCleanup]
    public void Cleanup() => _fx.Dispose();

    [Benchmark]
    public int FitTestFullBar()
    {
        var n = 0;
        foreach (var piece in _gl.groupBlockInBar)
            if (piece is not null && _gl.CheckGroupblockCanDrop(piece)) n++;
        return n;
    }

    [Benchmark]
    public void NoMoveTest() => _gl.CheckAllGroupBlockCanDrop();
}
