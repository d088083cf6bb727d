using BenchmarkDotNet.Attributes;
using Plankora;
using Plankora.Engine;

namespace Plankora.Bench;

/// <summary>
/// A full 10 x 10 stored game: writing the record (XML text into the preferences store, in memory and in the
/// real SQLite file with its sync) and reading it back (parse and check). Target: under 2 ms each.
/// </summary>
[MemoryDiagnoser]
public class SaveGameBenchmarks
{
    private string _dir = "";
    private MemoryPrefsStore _memory = null!;
    private SqlitePrefsStore _disk = null!;
    private DataSaveGame _toMemory = null!;
    private DataSaveGame _toDisk = null!;
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), $"plankora-bench-save-{Environment.ProcessId}");
        _memory = new MemoryPrefsStore();
        _disk = SqlitePrefsStore.Open(_dir, Console.WriteLine);
        _toMemory = Fill(new DataSaveGame(new PrefsMgr(null!, _memory)));
        _toDisk = Fill(new DataSaveGame(new PrefsMgr(null!, _disk)));
        _toMemory.SaveStatusGamemode(GameModeType.Classic1010);
        _text = _memory.GetString(PrefsMgr.GameStatusKey(GameModeType.Classic1010))!;
        if (DataSaveGame.Parse(_text, GameModeType.Classic1010, out _) is { } problem) throw new InvalidOperationException(problem);
        Console.WriteLine($"// a full 10 x 10 record is {_text.Length} characters");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _disk.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>Every cell occupied, three pieces in the bar: the largest record a classic game writes.</summary>
    private static DataSaveGame Fill(DataSaveGame data)
    {
        var record = data.GetStatusGamemode(GameModeType.Classic1010);
        record.matrix = new BlockModel[10][];
        for (var x = 0; x < 10; x++)
        {
            record.matrix[x] = new BlockModel[10];
            for (var y = 0; y < 10; y++)
                record.matrix[x][y] = new BlockModel { blocktype = (x + y) % GameConfig.MaxTypeBlock, additionType = [AdditionBlockType.None] };
        }
        var square = new[] { new[] { TileStatus.Available, TileStatus.Available, TileStatus.Available }, [TileStatus.Available, TileStatus.Available, TileStatus.Available], [TileStatus.Available, TileStatus.Available, TileStatus.Available] };
        record.groupBlocks = [new() { indexBar = 0, blockType = 1, matrixShape = square }, new() { indexBar = 1, blockType = 2, matrixShape = square }, new() { indexBar = 2, blockType = 3, matrixShape = square }];
        (record.currentScore, record.remainRevive, record.isDataAvailable) = (98765, 1, true);
        return data;
    }

    [Benchmark]
    public void StoreRecordInMemory() => _toMemory.SaveStatusGamemode(GameModeType.Classic1010);

    [Benchmark]
    public void StoreRecordOnDisk() => _toDisk.SaveStatusGamemode(GameModeType.Classic1010);

    [Benchmark]
    public GameModeSaveModel? RestoreRecord()
    {
        DataSaveGame.Parse(_text, GameModeType.Classic1010, out var record);
        return record;
    }
}

/// <summary>
/// The board's own store and restore of a full 10 x 10 game (every cell occupied, three 3 x 3 pieces): filling the
/// record from the scene and writing it, and taking blocks and pieces from the pool to show it again on an empty
/// board. Target: under 2 ms each.
/// </summary>
[MemoryDiagnoser]
public class BoardSaveGameBenchmarks
{
    private BoardFixture _fx = null!;
    private GameLogicController _gl = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fx = new BoardFixture();
        var square = new TileStatus[3, 3];
        for (var c = 0; c < 3; c++)
            for (var r = 0; r < 3; r++) square[c, r] = TileStatus.Available;
        _fx.SetBar(square, square, square);
        _fx.FillAllBut();
        _gl = _fx.board;
        _gl.store.SaveGameStatus();
        var stored = _fx.hub.gameDataMgr.dataSaveGame.GetStatusGamemode(GameModeType.Classic1010);
        if (!stored.isDataAvailable || stored.groupBlocks!.Any(p => p.matrixShape is not { Length: 3 }))
            throw new InvalidOperationException("the full board and its three squares were not stored as a resumable game");
    }

    [GlobalCleanup]
    public void Cleanup() => _fx.Dispose();

    [Benchmark]
    public void StoreFullBoard() => _gl.store.SaveGameStatus();

    // An emptied board and one frame, so the tweens of the last restore are gone as they would be in play.
    [IterationSetup(Target = nameof(RestoreFullBoard))]
    public void EmptyBoard()
    {
        _gl.ResetState();
        _fx.Frame();
    }

    [Benchmark]
    public void RestoreFullBoard() => _gl.store.LoadGameStatus();
}
