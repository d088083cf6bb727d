using System.Numerics;
using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Tutorial;

/// <summary>
/// A first launch booted headless over a store without the tutorial mark: the board is picked in the mode choice
/// when it shows, and the steps are played through the real pointer path.
/// </summary>
internal sealed class TutorialGame : IDisposable
{
    public TutorialGame(GameModeType mode = GameModeType.Classic1010, IPrefsStore? store = null, int width = 1080, int height = 2340)
    {
        this.mode = mode;
        host = new GameHost(store ?? new MemoryPrefsStore(), width: width, height: height, tutorialDone: false);
        host.PastSplash();
        if (hub.popupMgr.CheckPopupActive(PopupName.PopupModeplay))
        {
            var choice = host.Screen<PopupModeplay>(PopupName.PopupModeplay);
            host.Click(host.ButtonOf(choice, mode == GameModeType.Classic88 ? "bt_8x8" : "bt_10x10"));
        }
    }

    public GameModeType mode { get; }
    public GameHost host { get; }
    public GameMgr hub => host.hub;
    public TutorialMgr tutorial => hub.tutorialMgr;
    public GameLogicController board => GameLogicController.instance ?? throw new InvalidOperationException("no board yet");
    public int slot => board.tutorial.tutorialSlot;

    public TutorialStep step => tutorial.currentStepInfo ?? throw new InvalidOperationException("no tutorial step on the board");

    /// <summary>Until step k is on the board, its piece has arrived and the controls are free.</summary>
    public void WaitStep(int k) => host.Until(
        () => tutorial.currentStep == k && Ready() && PieceBar.IsPieceInSlot(board.bar.groupBlockInBar[slot], slot),
        10, $"tutorial step {k} to be ready");

    /// <summary>Until normal play has dealt its set and the controls are free.</summary>
    public void WaitNormalPlay() => host.Until(() => !tutorial.IsRunningTutClassic && Ready(), 10, "normal play after the tutorial");

    private bool Ready() => GameLogicController.instance is { drag.corouCheckInput: not null, bar.isDealing: false, isLockInput: false, turns.ReportThreadDestroy: 0 };

    public Vector2 SlotScreen(int s)
    {
        var c = board.bar.GetPickRectWorld(s).center;
        return host.ToScreen(new Vector3(c.X, c.Y, 0f));
    }

    /// <summary>Presses on the piece of a slot and drags it until it stands over anchor (ax, ay).</summary>
    public GroupBlockController Hold(int s, int ax, int ay)
    {
        var piece = board.bar.groupBlockInBar[s]!;
        host.Press(SlotScreen(s));
        host.Move(host.ToScreen(board.bar.GetPointerWorldForDrop(piece, ax, ay)));
        host.Frames(45);
        return piece;
    }

    public void Release() => host.Release(host.world.input.pointer);

    public GroupBlockController Drop(int s, int ax, int ay)
    {
        var piece = Hold(s, ax, ay);
        Release();
        return piece;
    }

    /// <summary>Plays the current step where its hand shows, and waits for what follows.</summary>
    public void PassStep()
    {
        var k = tutorial.currentStep;
        Drop(slot, step.anchor.x, step.anchor.y);
        host.Until(() => tutorial.currentStep > k, 10, $"step {k} to be passed");
    }

    /// <summary>Occupied cells as a drawing, top row first.</summary>
    public string[] Drawing()
    {
        var m = board.boardModel;
        var cells = new bool[m.width, m.height];
        for (var x = 0; x < m.width; x++)
            for (var y = 0; y < m.height; y++)
                cells[x, y] = m.IsOccupied(x, y);
        return DrawingOf(cells);
    }

    /// <summary>The step list the game ships for a board.</summary>
    public static IReadOnlyList<TutorialStepData> Shipped(GameModeType mode)
    {
        var (name, n) = mode == GameModeType.Classic88 ? ("Tutorial8x8", 8) : ("Tutorial10x10", 10);
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", name + ".txt");
        return TutorialSteps.Parse(File.ReadAllText(file), file, n, n);
    }

    /// <summary>A step's board as a drawing, top row first.</summary>
    public static string[] DrawingOf(bool[,] blocks)
    {
        int w = blocks.GetLength(0), h = blocks.GetLength(1);
        var rows = new string[h];
        for (var i = 0; i < h; i++)
        {
            var chars = new char[w];
            for (var x = 0; x < w; x++) chars[x] = blocks[x, h - 1 - i] ? 'X' : '.';
            rows[i] = new string(chars);
        }
        return rows;
    }

    /// <summary>Ends the run the way closing the window does: the quit handlers, then the world goes.</summary>
    public void Quit()
    {
        host.world.RunQuitHandlers();
        host.Dispose();
    }

    public void Dispose() => host.Dispose();
}
