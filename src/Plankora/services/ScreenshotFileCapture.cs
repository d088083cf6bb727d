using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Captures through the host's screenshot of the frame being made: the host writes it to a scratch file when the
/// frame is drawn, and the end-of-frame step reads it back. Headless hosts draw nothing, so nothing comes back.
/// </summary>
public sealed class ScreenshotFileCapture(World world, string scratchPath) : IFrameCapture
{
    public void CaptureNextFrame(Action<byte[]?> onCaptured)
    {
        TryDelete();
        world.RequestScreenshot(scratchPath);
        world.RunAtEndOfFrame(() =>
        {
            byte[]? png = null;
            try
            {
                if (File.Exists(scratchPath)) png = File.ReadAllBytes(scratchPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Mylog.Log($"share: could not read the captured frame ({e.Message})");
            }
            TryDelete();
            onCaptured(png is { Length: > 0 } ? png : null);
        });
    }

    private void TryDelete()
    {
        try
        {
            if (File.Exists(scratchPath)) File.Delete(scratchPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Mylog.Log($"share: could not remove {scratchPath} ({e.Message})");
        }
    }
}
