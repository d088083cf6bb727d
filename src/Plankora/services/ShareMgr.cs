using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Shares the final screen: the frame is taken once fully drawn, written as "screenshot.png" in the data folder and
/// handed with the invitation text to the share sheet. A picture that cannot be saved stops the share with a toast;
/// nothing is kept between presses, so the next share starts clean.
/// </summary>
public sealed class ShareMgr(GameMgr gameMgr, IFrameCapture capture, IShareSheet sheet)
{
    public const string FileName = "screenshot.png";
    public const string TextNotSaved = "The picture could not be saved";

    public readonly GameMgr gameMgr = gameMgr;
    private bool _capturing;

    /// <summary>The share manager of the world this thread runs, made on first use; tests put their own in.</summary>
    public static ShareMgr? instance
    {
        get => World.Current?.GetLocal<ShareMgr>();
        set => (World.Current ?? throw new InvalidOperationException("no world is running on this thread")).SetLocal(value);
    }

    public static string ShareText => "Play Free! \n" + GameConfig.LinkRateGame;

    /// <summary>The summary screen's share button.</summary>
    public static void ShareFinalScreen()
    {
        var hub = GameMgr.instance;
        if (hub is null) return;
        var share = hub.world.GetLocal<ShareMgr>();
        if (share is null) hub.world.SetLocal(share = CreateDesktop(hub));
        share.Share();
    }

    public static ShareMgr CreateDesktop(GameMgr hub)
    {
        var world = hub.world;
        var sheet = new DesktopShareSheet(world, new DesktopProcessRunner(), Environment.GetEnvironmentVariable, Toast(hub));
        return new ShareMgr(hub, new EngineFrameCapture(world), sheet);
    }

    public static Action<string> Toast(GameMgr hub) => text => hub.popupMgr?.ShowPopupText(text, CanvasType.CanvasPopupGeneral);

    public string screenshotPath => string.Format("{0}/{1}", gameMgr.context.dataDir, FileName);

    /// <summary>Takes the frame being made now, once it is fully drawn (the engine's end of frame), and shares it.</summary>
    public void Share()
    {
        // Two presses in one frame share one picture.
        if (_capturing) return;
        _capturing = true;
        capture.CaptureNextFrame(OnCaptured);
    }

    private void OnCaptured(byte[]? png)
    {
        _capturing = false;
        var path = screenshotPath;
        if (png is null)
        {
            Mylog.Log("share: the screen could not be captured");
            Toast(gameMgr)(TextNotSaved);
            return;
        }
        try
        {
            // A picture marked read-only is its owner saying "keep this"; replacing it by rename would go round that.
            if (File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
                throw new UnauthorizedAccessException($"'{path}' is read-only");
            FileUltil.WriteFile(path, png, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Mylog.Log($"share: could not write {path} ({e.Message})");
            Toast(gameMgr)(TextNotSaved);
            return;
        }
        sheet.Share(new ShareRequest().AddFile(path).SetText(ShareText));
    }
}
