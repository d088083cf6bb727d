/*
 * Follows a share from the button's static entry point to the saved picture and the share sheet.
 * ShareMgr asks FakeCapture for a frame, receives its bytes at the end of that frame, writes
 * screenshot.png into the data folder and hands a request to RecordingSheet, or shows a toast if
 * that fails. Game boots the host and then puts a ShareMgr built on the two fakes into the static
 * ShareMgr.instance, so it must be created before Press is called. Each test works under its own
 * temporary root.
 */
using Plankora.Engine;

namespace Plankora.Tests.Share;

/// <summary>The share button's flow over the game booted headless, with the frame and the share sheet stood in for.</summary>
public sealed class ShareFlowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("plankora-share-").FullName;

    public void Dispose()
    {
        // A read-only file can block the recursive delete on Windows, and the ReadOnly case leaves
        // one behind if an assertion fails before it restores the attributes.
        foreach (var f in Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories))
            if (File.Exists(f)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(_root, true);
    }

    private sealed class FakeCapture : IFrameCapture
    {
        /// <summary>
        /// The bytes need not form a PNG, since these tests only compare them with what was
        /// written. Null stands for a capture that gave no picture.
        /// </summary>
        public byte[]? next = [1, 2, 3];
        public void CaptureNextFrame(Action<byte[]?> onCaptured)
        {
            // Read when the capture is asked for, so changing next afterwards affects only later
            // captures.
            var png = next;
            World.Current!.RunAtEndOfFrame(() => onCaptured(png));
        }
    }

    private sealed class RecordingSheet : IShareSheet
    {
        public readonly List<ShareRequest> shared = new();
        public void Share(ShareRequest request) => shared.Add(request);
    }

    private sealed class Game : IDisposable
    {
        public readonly GameHost host;
        public readonly FakeCapture capture = new();
        public readonly RecordingSheet sheet = new();
        public readonly List<string> toasts = new();
        public readonly ShareMgr share;

        public Game(string dataDir)
        {
            host = new GameHost(dataDir: dataDir);
            host.Frames(2);
            share = new ShareMgr(host.hub, capture, sheet);
            // Set last, after the boot frames, so that the static ShareFinalScreen meets the
            // manager built on the fakes.
            ShareMgr.instance = share;
        }

        /// <summary>
        /// The frame is part of the press: the capture calls back only at the end of a frame, so
        /// before that there is no file, request or toast to check.
        /// </summary>
        public void Press()
        {
            ShareMgr.ShareFinalScreen();
            host.Frame();
        }

        /// <summary>
        /// Searches the whole scene and takes the last PopupText that is active along with its
        /// parents, so hidden popups are passed over. Gives null when none is showing.
        /// </summary>
        public string? Toast()
        {
            var popup = host.world.roots.SelectMany(Descendants).Select(g => g.GetComponent<PopupText>()).LastOrDefault(p => p is not null && p.gameObject.activeInHierarchy);
            return popup?.txt_content?.text;
        }

        /// <summary>
        /// Yields a parent before its children, in child order, which is what gives "last" its
        /// meaning in Toast.
        /// </summary>
        private static IEnumerable<GameObject> Descendants(GameObject g)
        {
            yield return g;
            for (var i = 0; i < g.transform.childCount; i++)
                foreach (var d in Descendants(g.transform.GetChild(i).gameObject)) yield return d;
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Two_shares_in_a_row_write_the_newest_picture_and_hand_it_over_with_the_invitation()
    {
        // Three levels that do not exist yet, so the first share has to create the folder before
        // it can write.
        var data = Path.Combine(_root, "not", "yet", "there");
        using var g = new Game(data);
        g.Press();
        // Another length as well as other bytes: 4 over 3, so the final read proves the old
        // picture was replaced and not merely kept.
        g.capture.next = [9, 9, 9, 9];
        g.Press();
        var path = data + "/screenshot.png";
        Assert.Equal([9, 9, 9, 9], File.ReadAllBytes(path));
        Assert.Equal(2, g.sheet.shared.Count);
        var last = g.sheet.shared[^1];
        Assert.Equal([(path, (string?)null)], last.files);
        Assert.Equal("Play Free! \n" + GameConfig.LinkRateGame, last.text);
        Assert.Equal("", last.subject);
        // The picture goes through a temporary file beside the target, and none may be left once
        // the shares are done.
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    public enum Fault { Folder, ReadOnly, FullDisk, NoCapture }

    [SkippableTheory]
    [InlineData(Fault.Folder)]
    [InlineData(Fault.ReadOnly)]
    [InlineData(Fault.FullDisk)]
    [InlineData(Fault.NoCapture)]
    public void A_picture_that_cannot_be_saved_says_so_shares_nothing_and_the_next_share_works(Fault fault)
    {
        Skip.If(fault == Fault.FullDisk && !File.Exists("/dev/full"), "needs /dev/full");
        using var g = new Game(_root);
        var path = _root + "/screenshot.png";
        // Each case breaks one step: a folder or a read-only file sits where the picture belongs,
        // the temporary file cannot take data, or there is no picture to write.
        switch (fault)
        {
            case Fault.Folder:
                Directory.CreateDirectory(path);
                break;
            case Fault.ReadOnly:
                File.WriteAllBytes(path, [7]);
                File.SetAttributes(path, FileAttributes.ReadOnly);
                break;
            case Fault.FullDisk:
                // The new picture is written beside the old one first; that file sits on a device that is always full.
                File.CreateSymbolicLink(WholeFile.TemporaryPath(path), "/dev/full");
                break;
            case Fault.NoCapture:
                g.capture.next = null;
                break;
        }
        g.Press();
        Assert.Empty(g.sheet.shared);
        Assert.Equal(ShareMgr.TextNotSaved, g.Toast());

        // Undoes the fault so the retry can succeed. FullDisk has no case here: the next share
        // must get past the link at the temporary path unaided.
        switch (fault)
        {
            case Fault.Folder:
                // A delete that is not recursive works only on an empty folder, so it also shows
                // that nothing was written inside.
                Directory.Delete(path);
                break;
            case Fault.ReadOnly:
                // The failed share must leave the earlier picture as it was.
                Assert.Equal([7], File.ReadAllBytes(path));
                File.SetAttributes(path, FileAttributes.Normal);
                break;
            case Fault.NoCapture:
                g.capture.next = [5];
                break;
        }
        g.host.Seconds(2);
        g.Press();
        // One request in all: the failed share added none and the retry added its own.
        Assert.Single(g.sheet.shared);
        Assert.True(File.Exists(path));
    }
}
