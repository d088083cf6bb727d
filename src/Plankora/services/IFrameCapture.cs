namespace Plankora;

/// <summary>Takes the next frame once it is fully drawn (interface included) and hands it over as PNG bytes, or null when none could be taken.</summary>
public interface IFrameCapture
{
    void CaptureNextFrame(Action<byte[]?> onCaptured);
}
