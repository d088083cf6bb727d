using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Board;

/// <summary>
/// A whole game booted headless straight into a mode, waited until the first set has arrived and the controls
/// are free, with helpers to lay out a board, deal chosen pieces and drag them through the real pointer path.
/// </summary>
internal sealed class BoardGame : IDisposable
{
    public BoardGame(GameModeType mode = GameModeType.Classic88, RuleRandom? random = null, bool waitReady = true, int width = 1080, int height = 2340, AdSettings? ads = null, IPrefsStore? prefs = null)
        : this(new GameHost(prefs, width: width, height: height, seedPrefs: p => PrefsMgr.WriteLastModePlay(p, mode), ads: ads), random, waitReady)
    {
    }

    /// <summary>A board on a host made by the caller (a campaign level, say).</summary>
    public BoardGame(GameHost host, RuleRandom? random = null, bool waitReady = true)
    {
        this.host = host;
        host.Frame();
        if (random is not null) board.bar.dealRandom = random;
        if (waitReady) WaitReady();
    }

    public GameHost host { get; }
    public GameLogicController board => GameLogicController.instance ?? throw new InvalidOperationException("no board yet");
    public GameMgr hub => host.hub;
    public float dt => host.dt;

    /// <summary>Until the loading cover is gone, the set has arrived and input runs unlocked.</summary>
    public void WaitReady() => host.Until(
        () => Screens.Around.PastLevelCard(host) && GameLogicController.instance is { drag.corouCheckInput: not null, bar.isDealing: false, isLockInput: false, turns.ReportThreadDestroy: 0 }
              && !hub.popupMgr.ObjectLoading.activeSelf,
        10, "the board to be ready");

    /// <summary>Until the board is ready, or a restored game with no move left has opened its revive offer.</summary>
    public void WaitReadyOrOffer() => host.Until(
        () => GameLogicController.instance is { isReviveOffer: true }
              || GameLogicController.instance is { drag.corouCheckInput: not null, bar.isDealing: false, isLockInput: false, turns.ReportThreadDestroy: 0 }
              && !hub.popupMgr.ObjectLoading.activeSelf,
        10, "the board to be ready or to offer a revive");

    /// <summary>A shape drawn top row first, 'X' a square.</summary>
    public static TileStatus[,] Shape(params string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var m = new TileStatus[w, h];
        for (var i = 0; i < h; i++)
            for (var c = 0; c < w; c++)
                if (rows[i][c] == 'X') m[c, h - 1 - i] = TileStatus.Available;
        return m;
    }

    /// <summary>Fills the board from a drawing, top row first: 'X' a placed block, anything else empty.</summary>
    public void Layout(params string[] rows)
    {
        var b = board;
        Assert.Equal(b.cells.matrix_height, rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal(b.cells.matrix_width, rows[i].Length);
            var y = b.cells.matrix_height - 1 - i;
            for (var x = 0; x < rows[i].Length; x++)
                if (rows[i][x] == 'X') b.cells.SpawnBlockInCell(x, y, 2);
        }
    }

    public void ClearBar()
    {
        var bar = board.bar.groupBlockInBar;
        for (var i = 0; i < bar.Length; i++)
        {
            var piece = bar[i];
            bar[i] = null;
            board.session.bar[i] = default;
            board.state.SetSlot(i, null, 0);
            if (!PieceBar.IsPieceInSlot(piece, i)) continue;
            piece!.RealeaseBlockChild();
            SimplePool.Despawn(piece.gameObject);
        }
    }

    /// <summary>Deals one piece into a slot and waits for it to arrive.</summary>
    public GroupBlockController Deal(int slot, TileStatus[,] shape)
    {
        board.bar.Generate1GroupBlock(slot, shape);
        host.Until(() => !board.bar.isDealing && !board.isLockInput, 3, "the dealt piece to arrive");
        return board.bar.groupBlockInBar[slot]!;
    }

    public double time => host.world.clock.time;

    public int Requests(string sound) => hub.audioMgr.requests.Count(r => r.path == sound);

    /// <summary>The live instance of a template spawned last, if any.</summary>
    public GameObject? LastSpawned(string path) => SimplePool.GetLastActiveobj(host.world.resources.LoadTemplate(path));

    public Vector2 Screen(Vector3 world) => host.ToScreen(world);

    public Vector2 SlotScreen(int slot)
    {
        var c = board.bar.GetPickRectWorld(slot).center;
        return Screen(new Vector3(c.X, c.Y, 0f));
    }

    public void PressSlot(int slot) => host.Press(SlotScreen(slot));

    /// <summary>Moves the held pointer so the dragged piece lands on anchor (ax, ay), and lets it catch up.</summary>
    public void MoveTo(GroupBlockController piece, int ax, int ay, int frames = 45)
    {
        host.Move(Screen(board.bar.GetPointerWorldForDrop(piece, ax, ay)));
        host.Frames(frames);
    }

    public void MoveToWorld(Vector3 world, int frames = 45)
    {
        host.Move(Screen(world));
        host.Frames(frames);
    }

    public void Release() => host.Release(host.world.input.pointer);

    /// <summary>Picks the piece of a slot, drags it onto anchor (ax, ay) and lets go.</summary>
    public GroupBlockController Drop(int slot, int ax, int ay)
    {
        var piece = board.bar.groupBlockInBar[slot]!;
        PressSlot(slot);
        MoveTo(piece, ax, ay);
        Release();
        return piece;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Records every raise of the event bus, in order, as short strings.</summary>
internal sealed class EventLog
{
    public readonly List<string> entries = new();

    public EventLog(GameEvents ev)
    {
        ev.onLockControl += l => entries.Add(l ? "Lock" : "Unlock");
        ev.onEndTurn += () => entries.Add("EndTurn");
        ev.onScoreChange += s => entries.Add($"Score {s}");
        ev.onDestroyBlock += t => entries.Add("Destroy");
        ev.onEndGame += (v, t) => entries.Add($"EndGame {t}");
        ev.onRestart += () => entries.Add("Restart");
    }

    public void Clear() => entries.Clear();

    public int Count(string entry) => entries.Count(e => e == entry);
}

/// <summary>Answers every integer draw from a rule, so a test decides which pieces are dealt.</summary>
internal sealed class ScriptedRandom(Func<int, int, int> pick) : RuleRandom(1)
{
    public override int Next(int minValue, int maxValue) => pick(minValue, maxValue);
}
