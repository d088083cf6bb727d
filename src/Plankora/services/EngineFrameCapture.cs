using Plankora.Engine;

namespace Plankora;

/// <summary>Captures through the engine: the next frame once fully drawn, encoded as PNG; nothing where nothing is drawn (headless).</summary>
public sealed class EngineFrameCapture(World world) : IFrameCapture
{
    public void CaptureNextFrame(Action<byte[]?> onCaptured) =>
        world.CaptureNextFrame(image => onCaptured(image?.EncodePng()));
}
