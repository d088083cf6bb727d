using System.Text;
using BenchmarkDotNet.Attributes;
using Plankora.Protocol;
using Plankora.ScoreServer.Tests;
using Plankora.ScoreStore;

namespace Plankora.Bench;

/// <summary>
/// What the server does with a report's replay before it touches the board: the file read, every drop played again on
/// the rules from its start state, the end compared with its score and digest, the board's own checks and the
/// replay's id hashed. A real game of at least 300 drops on a 10 x 10 (found by <see cref="ReplayMaker"/>).
/// </summary>
[MemoryDiagnoser]
public class ReplayVerifyBenchmarks
{
    private byte[] _file = [];
    private int _score;
    private VerifiedBoards _boards = null!;

    [GlobalSetup]
    public void Setup()
    {
        var replay = ReplayMaker.Long("Classic1010", 300);
        if (replay.moveCount < 300) throw new InvalidOperationException($"no game of 300 drops found (longest {replay.moveCount})");
        _file = Encoding.UTF8.GetBytes(replay.ToText());
        _score = replay.finalScore;
        _boards = new VerifiedBoards(new RulesReplayPlayer(), [], TimeProvider.System);
        Console.WriteLine($"// replay: {replay.moveCount} drops, {_file.Length} bytes, score {_score}");
        if (VerifyOnServer() is { } why) throw new InvalidOperationException(why);
    }

    [Benchmark]
    public string? VerifyOnServer() => _boards.Check(ScoreGames.Classic, _score, _file, out _);
}
