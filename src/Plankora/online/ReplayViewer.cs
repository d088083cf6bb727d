using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Plays a rank row's replay on the rules at watching speed: a drop (or a revive) every <see cref="StepSeconds"/>,
/// the board redrawn from the game's state after each, the drop and the score below it. It decides nothing the rules
/// do not: the state is the rules' own, from the file's start.
/// </summary>
public sealed class ReplayViewer : Component
{
    public const float StepSeconds = 0.3f;

    private Replay _replay = null!;
    private GameState _state = null!;
    private readonly TurnResult _result = new();
    private Image[] _cells = [];
    private Text? _status;
    private int _next;
    private int _nextTick;
    private float _wait;

    /// <summary>Steps played so far.</summary>
    public int played => _next;

    public bool isDone => _next >= _replay.steps.Count;

    public GameState state => _state;

    protected override bool isAnimating => !isDone;

    /// <summary>Opens a viewer over <paramref name="parent"/>; null when the file's mode or level is none of this game's.</summary>
    public static ReplayViewer? Open(GameObject parent, Replay replay, ReplaySettings settings)
    {
        LevelSpec? level = replay.mode == ReplaySettings.LevelMode ? settings.levelOf(replay.level)
            : settings.boardOf(replay.mode) is { } size ? LevelSpec.Plain(size.width, size.height) : null;
        if (level is null || level.width != replay.width || level.height != replay.height) return null;
        var title = string.Create(CultureInfo.InvariantCulture, $"Replay · {replay.finalScore}");
        var root = ReplayViewerTemplate.Build(parent, level.width, level.height, title);
        var viewer = root.AddComponent<ReplayViewer>();
        viewer._replay = replay;
        viewer._state = GameState.New(level, new RuleRandom(1) { state = replay.start }, settings.catalogue);
        var cells = TransformSearch.FindRecursive(root.transform, ReplayViewerTemplate.CellsName)!;
        viewer._cells = new Image[level.width * level.height];
        for (var i = 0; i < cells.childCount; i++)
        {
            var c = cells.GetChild(i);
            var xy = c.gameObject.name[1..].Split('_');
            viewer._cells[int.Parse(xy[0], CultureInfo.InvariantCulture) * level.height + int.Parse(xy[1], CultureInfo.InvariantCulture)] = c.gameObject.GetComponent<Image>()!;
        }
        viewer._status = TransformSearch.FindRecursive(root.transform, ReplayViewerTemplate.StatusName)?.gameObject.GetComponent<Text>();
        TransformSearch.FindRecursive(root.transform, ReplayViewerTemplate.CloseName)?.gameObject.GetComponent<Button>()?.AddListener(() => GameObject.Destroy(root));
        viewer.Redraw();
        return viewer;
    }

    protected override void Update()
    {
        if (isDone) return;
        _wait -= world.clock.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = StepSeconds;
        Step();
        Redraw();
    }

    /// <summary>Plays the rest at once (the end of a watched replay).</summary>
    public void Finish()
    {
        while (!isDone) Step();
        Redraw();
    }

    private void Step()
    {
        var step = _replay.steps[_next++];
        var time = step.isRevive ? step.time : step.move.time;
        // A timed level's clock ticks at each whole second of the steps' times, as the rules count it.
        if (_state.timeLimit > 0)
            while (_nextTick <= Math.Floor(time) && !_state.isOver) _state.Tick(_nextTick++);
        if (step.isRevive) _state.Revive(step.revive, _result, step.time);
        else _state.Apply(step.move, _result);
    }

    private void Redraw()
    {
        var board = _state.board;
        for (var x = 0; x < board.width; x++)
            for (var y = 0; y < board.height; y++)
            {
                var cell = _cells[x * board.height + y];
                var filled = board.IsOccupied(x, y);
                cell.sprite = filled ? Art.Block : null;
                cell.color = filled ? Palette.TextWhite : Palette.TileSlot;
            }
        var drops = _replay.moveCount;
        var dropsSoFar = 0;
        for (var i = 0; i < _next; i++)
            if (!_replay.steps[i].isRevive) dropsSoFar++;
        if (_status is not null)
            _status.text = string.Create(CultureInfo.InvariantCulture, $"drop {dropsSoFar} / {drops} · score {_state.score}{(isDone ? " · end" : "")}");
    }
}
