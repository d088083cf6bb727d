using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Holds the campaign level being played, read from the game's resources "FinalData/Level{index}" with the rules'
/// reader (<see cref="LevelDocument"/>), and indexes its rules and conditions by kind for the screens. A level that
/// cannot be read whole leaves the one loaded before untouched.
/// </summary>
public sealed class DataLevelMode
{
    public readonly GameMgr? gameMgr;
    private readonly Func<string, string?> _readText;

    /// <summary>The loaded level, or none before the first load.</summary>
    public LevelDocument.CampainLevelModel? dataLevel;

    public readonly EnumMap<GamePlayLogicType, LevelDocument.GameLogicModel> dictLogicsGame = new();
    public readonly EnumMap<ConditionPassLevelType, LevelDocument.ConditionPassLevelModel> dictConditions = new();

    public DataLevelMode(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        _readText = path => gameMgr.world.resources.LoadText(path);
    }

    /// <summary>A loader over any text source (the level tool, tests).</summary>
    public DataLevelMode(Func<string, string?> readText) => _readText = readText;

    /// <summary>Reads level <paramref name="_index"/>; a missing or broken document is a <see cref="LevelFileException"/>.</summary>
    public void LoadLevel(int _index)
    {
        var path = LevelDocument.ResourceOf(_index);
        var text = _readText(path) ?? throw new LevelFileException($"level {_index} has no document '{path}'");
        var level = LevelDocument.Parse(text, path);

        dataLevel = level;
        dictLogicsGame.Clear();
        foreach (var logic in level.logicGameplays ?? []) dictLogicsGame.Add(logic.gameLogicType, logic);
        dictConditions.Clear();
        foreach (var condition in level.conditions ?? []) dictConditions.Add(condition.conditionType, condition);
    }

    /// <summary>The time limit of the loaded level in seconds, or 0 when it has none.</summary>
    public int timeLimit => dataLevel is { } level ? LevelDocument.TimeLimitOf(level) : 0;
}
