using Plankora.Engine;
using Plankora.Tests.Window;

namespace Plankora.Tests.Share;

/// <summary>raylib holds one window per process: in-process window tests never run beside each other.</summary>
[CollectionDefinition("InProcessWindow", DisableParallelization = true)]
public sealed class InProcessWindowCollection;

/// <summary>The real game in a real window: the share writes the frame that was on screen and puts it on the clipboard.</summary>
[Collection("InProcessWindow")]
public sealed class ShareWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-sharewin-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_share_writes_the_frame_on_screen_says_where_and_copies_the_picture()
    {
        var data = Path.Combine(_dir, "data");
        var reference = Path.Combine(_dir, "reference.png");
        var before = DesktopProcessRunner.LingeringIds();
        var runner = new DesktopProcessRunner();
        // Another test may clear DISPLAY for a moment; this one keeps the desktop it started with.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY"), ["WAYLAND_DISPLAY"] = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") };
        var toasts = new List<string>();
        var opened = new List<string>();
        using (var platform = new RaylibPlatform(new RaylibWindowOptions { Width = 270, Height = 585, Fonts = GameWindow.Fonts, SymbolsFont = GameWindow.SymbolsFont }))
        using (var world = new World(platform, 5))
        {
            var hub = GameScene.Build(world, new GameContext { prefs = new MemoryPrefsStore(), dataDir = data, isNetworkReachable = () => false });
            var shareAt = -1;
            var frame = 0;
            Plankora.Engine.GameHost.Run(platform, world, maxFrames: 900, beforeStep: w =>
            {
                frame++;
                // The share button lives on the summary, long after the loading cover is gone (a first run, owed
                // no interstitial, lifts it in its first frame), once the first screen has settled.
                if (shareAt < 0 && hub.isStarted && frame > 240 && !hub.popupMgr.ObjectLoading.activeSelf)
                {
                    shareAt = frame + 1;
                    var toast = ShareMgr.Toast(hub);
                    var sheet = new DesktopShareSheet(w, runner, k => env.GetValueOrDefault(k), t => { toasts.Add(t); toast(t); }, inBackground: false,
                        openPath: folder => { opened.Add(folder); return true; });
                    ShareMgr.instance = new ShareMgr(hub, new EngineFrameCapture(w), sheet);
                    w.CaptureNextFrame(image => image!.WritePng(reference));
                }
                if (shareAt < 0) return;
                if (frame == shareAt) ShareMgr.ShareFinalScreen();
                if (frame == shareAt + 20 && Environment.GetEnvironmentVariable("PLANKORA_TOAST_SHOT") is { } t) w.CaptureNextFrame(image => image?.WritePng(t));
                if (frame == shareAt + 25) w.Quit();
            });
        }
        try
        {
            var path = data + "/screenshot.png";
            var (w, h, shared) = PngReader.Read(path);
            Assert.Equal((270, 585), (w, h));
            var (_, _, before1) = PngReader.Read(reference);
            var close = 0;
            for (var i = 0; i < shared.Length; i += 4)
                if (Math.Abs(shared[i] - before1[i]) + Math.Abs(shared[i + 1] - before1[i + 1]) + Math.Abs(shared[i + 2] - before1[i + 2]) < 24) close++;
            Assert.True(close > shared.Length / 4 * 0.95, $"only {close} of {shared.Length / 4} pixels match the frame before");
            Assert.Contains(toasts, t => t.Contains(data));
            Assert.Equal([data], opened);
            if (Needs.OnPath("xclip") is not null)
            {
                Assert.StartsWith("Picture copied", toasts[0]);
                Assert.Equal(File.ReadAllBytes(path), ClipboardProbe.PastePng(env["DISPLAY"]));
            }
        }
        finally
        {
            ClipboardProbe.EndOwnersSince(before);
        }
    }
}
