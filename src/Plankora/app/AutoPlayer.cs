using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The built-in player. It chooses its drops with the hint solver (or, for comparison, the simple greedy choice),
/// and performs the drag through the same pointer input a person produces: press on the piece, move so its
/// blocks land over the target cells, release. In the tutorial it follows the hand. It also picks the mode in the
/// mode choice and answers the screens around a game (AutoPlayer.Screens.cs).
/// </summary>
public sealed partial class AutoPlayer
{
    private enum Phase { Idle, Moving, Settling, Released }

    private readonly World _world;
    private readonly GameMgr _hub;
    private readonly GameModeType _mode;
    private readonly bool _fast;
    private Phase _phase;
    private int _frames;
    private Vector2 _from, _to;
    private GroupBlockController? _piece;
    private int _ax, _ay, _expectedLines, _scoreBefore;
    private bool _inTutorial;
    private int _uiClickFrames;

    /// <summary>PLANKORA_AUTOPLAY_TRACE=1 logs every move the player makes.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("PLANKORA_AUTOPLAY_TRACE") == "1";

    /// <summary>PLANKORA_AUTOPLAY_PLAYER=greedy, or --player greedy, plays with the simple greedy choice instead of the solver.</summary>
    private readonly bool _greedy;

    private readonly Solver _solver = new();
    private PieceShape[] _shapes = [];

    public AutoPlayer(World world, GameMgr hub, GameModeType mode, bool fast, bool greedy = false)
    {
        _greedy = greedy || Environment.GetEnvironmentVariable("PLANKORA_AUTOPLAY_PLAYER") == "greedy";
        _world = world;
        _hub = hub;
        _mode = mode;
        _fast = fast;
    }

    /// <summary>A replay to play back: its drops are the moves, its revives the answers to the offer.</summary>
    public Replay? script { get; init; }
    private int _step;
    private bool _followsRevives;

    /// <summary>The next step of the script is a revive.</summary>
    private bool scriptRevivesNext => script is { } s && _step < s.steps.Count && s.steps[_step].isRevive;

    /// <summary>Drops that came back to the bar instead of landing (should stay 0).</summary>
    public int refusedDrops { get; private set; }

    /// <summary>Called once a frame after the platform polled input and before the world steps.</summary>
    public void Tick()
    {
        var input = _world.input;
        // The player owns the pointer; the mouse is ignored while it plays.
        input.pointerPressed = false;
        input.pointerReleased = false;
        if (!_hub.isStarted) return;
        if (script is not null && !_followsRevives)
        {
            _followsRevives = true;
            _hub.gameEvents.onReviveDone += _ =>
            {
                if (scriptRevivesNext) _step++;
            };
        }
        if (DriveScreens(input)) return;
        var gv = _hub.generalVariables;
        if (gv.currentScene == SceneType.Loading) return;
        if (gv.currentScene == SceneType.Home)
        {
            ChooseMode(input);
            return;
        }
        var gl = GameLogicController.instance;
        if (gl is null || !gl.isActiveAndEnabled) return;
        if (gl.isEndGame)
        {
            // The summary that follows is answered with the other screens.
            AbandonDrag(input);
            return;
        }
        Drive(gl, input);
    }

    private void ChooseMode(InputState input)
    {
        var name = _mode switch
        {
            GameModeType.Classic88 => UINames.Board8x8Button,
            GameModeType.Daily => UINames.DailyButton,
            _ => UINames.Board10x10Button,
        };
        var button = _world.Find(name)?.GetComponent<Button>();
        // Over the game's preview the mode choice has the daily's entry.
        if (_mode == GameModeType.Daily && _world.Find(UINames.DailyChoiceButton)?.GetComponent<Button>() is { isActiveAndEnabled: true } inChoice) button = inChoice;
        if (button is null || !button.isActiveAndEnabled) return;
        if (button.GetComponent<RectTransform>()?.ScreenCenter() is not { } p) return;
        input.pointer = p;
        _uiClickFrames++;
        if (_uiClickFrames % 20 == 10)
        {
            input.pointerPressed = true;
            input.pointerHeld = true;
        }
        else if (_uiClickFrames % 20 == 12)
        {
            input.pointerReleased = true;
            input.pointerHeld = false;
        }
    }

    private void Drive(GameLogicController gl, InputState input)
    {
        var cam = _world.mainCamera!;
        switch (_phase)
        {
            case Phase.Idle:
                if (Trace && ++_frames % 600 == 0)
                    Mylog.Log($"autoplay: waiting, locked {gl.isLockInput}, dealing {gl.bar.isDealing}, input {gl.drag.corouCheckInput is { isDone: false }}");
                if (gl.isLockInput || gl.bar.isDealing || gl.drag.corouCheckInput is not { isDone: false }) return;
                if (!ChooseMove(gl)) return;
                var pick = gl.bar.GetPickRectWorld(_piece!.indexBar).center;
                _from = cam.WorldToScreen(new Vector3(pick.X, pick.Y, 0f));
                _to = cam.WorldToScreen(gl.bar.GetPointerWorldForDrop(_piece, _ax, _ay));
                _scoreBefore = _hub.generalVariables.ScoreGame;
                _inTutorial = _hub.tutorialMgr.IsRunningTutClassic;
                input.pointer = _from;
                input.pointerPressed = true;
                input.pointerHeld = true;
                _phase = Phase.Moving;
                _frames = 0;
                if (Trace) Mylog.Log($"autoplay: slot {_piece.indexBar} to ({_ax}, {_ay}), expecting {_expectedLines} lines");
                return;
            case Phase.Moving:
                {
                    var steps = _fast ? 3 : 16;
                    _frames++;
                    var t = Math.Min(1f, _frames / (float)steps);
                    var e = 1f - (1f - t) * (1f - t);
                    input.pointer = Vector2.Lerp(_from, _to, e);
                    input.pointerHeld = true;
                    if (t >= 1f)
                    {
                        _phase = Phase.Settling;
                        _frames = 0;
                    }
                    return;
                }
            case Phase.Settling:
                {
                    input.pointer = _to;
                    input.pointerHeld = true;
                    _frames++;
                    var landed = _piece!.blocks.Count > 0 &&
                                 Vector3.Distance(_piece.blocks[0].transform.position, gl.bar.GetDropWorldPos(_piece, 0, _ax, _ay)) < 0.02f * gl.transform.lossyScale.X;
                    if ((landed && _frames >= (_fast ? 8 : 12) && gl.drag.isGroupCanDrop) || _frames > 90)
                    {
                        if (Trace) Mylog.Log($"autoplay: release after {_frames} frames, landed {landed}, can drop {gl.drag.isGroupCanDrop}, selected {gl.drag.groupBlockSelected?.name ?? "none"}");
                        input.pointerReleased = true;
                        input.pointerHeld = false;
                        _phase = Phase.Released;
                        _frames = 0;
                    }
                    return;
                }
            case Phase.Released:
                input.pointer = _to;
                if (++_frames < 2) return;
                if (DropWasRefused(gl)) refusedDrops++;
                _piece = null;
                _phase = Phase.Idle;
                return;
        }
    }

    private void AbandonDrag(InputState input)
    {
        if (_phase is Phase.Moving or Phase.Settling)
        {
            input.pointerReleased = true;
            input.pointerHeld = false;
        }
        _phase = Phase.Idle;
        _piece = null;
    }

    /// <summary>
    /// A drop that lands scores, except in the tutorial, where it leaves its slot empty until the step's clearing is
    /// over. Once a drop has scored, the piece object itself may already be back in the bar in a new set.
    /// </summary>
    private bool DropWasRefused(GameLogicController gl) =>
        _inTutorial ? StillInItsSlot(gl, _piece!) : _hub.generalVariables.ScoreGame == _scoreBefore;

    /// <summary>
    /// The next drop over the unlocked pieces: the solver's (the one hints use), or the simple greedy player's, most
    /// lines then snuggest fit.
    /// </summary>
    private bool ChooseMove(GameLogicController gl)
    {
        if (_hub.tutorialMgr.IsRunningTutClassic) return ChooseTutorialMove(gl);
        if (script is not null) return ChooseScriptedMove(gl);
        var board = gl.boardModel;
        var usable = BarShapes.Read(gl, ref _shapes);
        _piece = null;
        var found = _greedy ? GreedyChooser.TryChoose(board, _shapes, usable, out var p) : _solver.TryChoose(board, _shapes, usable, out p);
        if (!found) return false;
        _piece = gl.bar.groupBlockInBar[p.slot];
        _ax = p.x;
        _ay = p.y;
        _expectedLines = board.FullLinesOf(board.occupied | board.Placement(_shapes[p.slot], p.x, p.y), out _, out _);
        return true;
    }

    /// <summary>The script's next drop, once a timed level's clock has come to its time.</summary>
    private bool ChooseScriptedMove(GameLogicController gl)
    {
        if (_step >= script!.steps.Count || script.steps[_step].isRevive) return false;
        var move = script.steps[_step].move;
        if (move.time > 0 && gl.countdown.CountdownTime() < move.time) return false;
        var piece = (uint)move.slot < (uint)gl.bar.groupBlockInBar.Length ? gl.bar.groupBlockInBar[move.slot] : null;
        if (!PieceBar.IsPieceInSlot(piece, move.slot)) return false;
        _step++;
        _piece = piece;
        _ax = move.x;
        _ay = move.y;
        _expectedLines = 0;
        return true;
    }
}
