using System.Numerics;
using Plankora;
using Plankora.Engine;

namespace Plankora.Bench;

/// <summary>
/// The whole game booted into a 10 x 10 game, ready for the board to be set up by hand: headless, or in a window
/// given to it (the effects scenario saves frames of a clear from one).
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public readonly IPlatform platform;
    public readonly World world;
    private readonly Queue<Action<InputState>> _script = new();

    /// <summary>Written with the next drawn frame (a window only), then cleared.</summary>
    public string? shotPath;
    public readonly GameMgr hub;
    public GameLogicController board => GameLogicController.instance!;

    public BoardFixture(GameModeType mode = GameModeType.Classic1010, IPlatform? window = null)
    {
        platform = window ?? new HeadlessPlatform(GameWindow.ReferenceWidth, GameWindow.ReferenceHeight);
        Mylog.toConsole = false;
        var prefs = new MemoryPrefsStore();
        PrefsMgr.WriteLastModePlay(prefs, mode);
        prefs.SetInt(PrefsMgr.KeyFirstPlay, 1);
        // A fresh store would start in the tutorial, which takes only its own drops and scores nothing.
        prefs.SetInt(PrefsMgr.KeyTutorial, 1);
        world = new World(platform, 42);
        hub = GameScene.Build(world, new GameContext { prefs = prefs, isNetworkReachable = () => false });
        for (var i = 0; i < 600 && (GameLogicController.instance?.drag.corouCheckInput is not { isDone: false } || board.bar.isDealing || board.isLockInput); i++) Frame();
        if (GameLogicController.instance is null) throw new InvalidOperationException("the game did not start");
    }

    public void Frame()
    {
        if (platform is HeadlessPlatform headless) headless.RunFrame(world);
        else WindowFrame();
    }

    // Apart from Frame: the capture's closure would otherwise be made on every headless frame too.
    private void WindowFrame()
    {
        platform.BeginFrame(world.input);
        // Scripted pointer changes go over what the machine reported, one per frame.
        if (_script.Count > 0) _script.Dequeue()(world.input);
        world.Step(platform.FrameTime);
        var path = shotPath;
        shotPath = null;
        if (path is not null) world.CaptureNextFrame(image => image?.WritePng(path));
        if (platform.Renderer is { } r) world.Render(r);
        var image = world.captureRequested ? platform.CaptureFrame() : null;
        platform.EndFrame();
        world.DeliverCapture(image);
        world.EndOfFrame();
    }

    private void Enqueue(Action<InputState> change)
    {
        if (platform is HeadlessPlatform headless) headless.Enqueue(change);
        else _script.Enqueue(change);
    }

    /// <summary>Fills every cell but the listed ones with blocks.</summary>
    public void FillAllBut(params (int x, int y)[] holes) => Lay((x, y) => Array.IndexOf(holes, (x, y)) >= 0, clearFirst: false);

    /// <summary>Lays the board out: a block in every cell except the holes, the board emptied first unless told otherwise.</summary>
    public void Lay(Func<int, int, bool> hole, bool clearFirst = true)
    {
        var gl = board;
        for (var x = 0; x < gl.cells.matrix_width; x++)
            for (var y = 0; y < gl.cells.matrix_height; y++)
            {
                if (clearFirst) gl.cells.RemoveBlockInCell(x, y);
                if (hole(x, y)) continue;
                if (gl.cells.CheckBlockNull(x, y)) gl.cells.SpawnBlockInCell(x, y, (x + y) % GameConfig.MaxTypeBlock);
            }
    }

    /// <summary>Deals a fresh set, waits for it to arrive, then gives the bar these shapes, one per slot.</summary>
    public void SetBar(params TileStatus[][,] shapes)
    {
        var gl = board;
        gl.bar.GenerateNewGroupBlock();
        for (var i = 0; i < 120 && (gl.bar.isDealing || gl.isLockInput); i++) Frame();
        for (var i = 0; i < shapes.Length && i < gl.bar.groupBlockInBar.Length; i++)
        {
            gl.bar.groupBlockInBar[i]!.GenerateBlock(shapes[i], gl.cells.spacingTile, 0);
            gl.session.bar[i] = new BarSlot(shapes[i], 0);
        }
    }

    /// <summary>Drags the piece of a slot onto an anchor through the pointer, as a player does.</summary>
    public void Drag(int slot, int ax, int ay)
    {
        var gl = board;
        var cam = world.mainCamera!;
        var piece = gl.bar.groupBlockInBar[slot]!;
        var pick = gl.bar.GetPickRectWorld(slot).center;
        var from = cam.WorldToScreen(new Vector3(pick.X, pick.Y, 0));
        var to = cam.WorldToScreen(gl.bar.GetPointerWorldForDrop(piece, ax, ay));
        Enqueue(i => { i.pointer = from; i.pointerPressed = true; i.pointerHeld = true; });
        Frame();
        for (var k = 1; k <= 30; k++)
        {
            var p = Vector2.Lerp(from, to, Math.Min(1f, k / 4f));
            Enqueue(i => i.pointer = p);
            Frame();
        }
        Enqueue(i => { i.pointer = to; i.pointerReleased = true; i.pointerHeld = false; });
        Frame();
    }

    public void Dispose()
    {
        world.Dispose();
        platform.Dispose();
        Mylog.toConsole = true;
    }
}
