namespace Plankora.Engine;

/// <summary>One drawn frame as it was shown: straight RGBA, row 0 at the top, at the window's own resolution.</summary>
public sealed class FrameImage
{
    public FrameImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a frame needs a positive size");
        if (rgba.LongLength != (long)width * height * 4) throw new ArgumentException($"expected {(long)width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public byte[] EncodePng() => Png.Encode(Width, Height, Rgba);

    /// <summary>
    /// Writes the frame as a PNG, replacing what is there. The folder is made when missing, and the bytes go to a
    /// temporary file first, so a reader never sees half a picture and a failed write leaves the old file whole.
    /// </summary>
    public void WritePng(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder, not a file");
        WholeFile.Write(full, EncodePng());
    }
}
