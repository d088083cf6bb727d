namespace Plankora.Engine;

/// <summary>
/// A picture made of RGBA pixels (straight alpha, row 0 at the top). Pictures are painted in code,
/// so the same pixels exist headless and in a window; a platform uploads them on first use.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero means stretch the whole picture.</summary>
    public (int left, int bottom, int right, int top) Border { get; init; }

    /// <summary>Slot a platform uses to cache its uploaded copy.</summary>
    public object? PlatformHandle { get; set; }

    private NativeMipChain? _upload;
    private bool? _opaque;

    /// <summary>Every pixel fully opaque: drawn untinted over the screen, the picture hides what lies beneath.</summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Rgba);

    /// <summary>
    /// The pixels as a GPU takes them: transparent pixels given their neighbours' colour, and every smaller level.
    /// Made once; a loader may call this on another thread before the picture is first drawn.
    /// </summary>
    public NativeMipChain PrepareUpload()
    {
        if (_upload is { } ready) return ready;
        var made = NativeMipChain.Build(Width, Height, 4, level => AlphaBleed.ApplyInto(Rgba, level, Width, Height));
        if (Interlocked.CompareExchange(ref _upload, made, null) is { } first)
        {
            made.Dispose();
            return first;
        }
        return made;
    }

    /// <summary>Lets the prepared levels go once they live on the GPU.</summary>
    public void ReleaseUpload() => Interlocked.Exchange(ref _upload, null)?.Dispose();

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
