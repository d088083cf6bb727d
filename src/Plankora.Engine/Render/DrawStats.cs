using System.Globalization;
using System.Text;

namespace Plankora.Engine;

/// <summary>
/// What a window renderer is asked to draw, counted per frame when PLANKORA_FRAME_STATS=1 and PLANKORA_DRAW_STATS=1:
/// draw calls, batches (a new texture, primitive, clip or target ends the one before), and the pixels the quads
/// cover, split by how the picture is sampled and by the object that drew them. The software rasteriser's cost follows the pixels, so this
/// is where to look first when a frame costs too much. Kept by the renderer it counts for (null when off), so each
/// hook is one test of a field.
/// </summary>
internal sealed class DrawStats
{
    private const int TopSources = 14;

    /// <summary>How a quad's picture meets the screen.</summary>
    public enum Sampling
    {
        /// <summary>A flat colour (raylib's white texel).</summary>
        Flat,
        /// <summary>One picture pixel to one screen pixel.</summary>
        OneToOne,
        /// <summary>Drawn smaller than the picture: read through its smaller levels.</summary>
        Minified,
        /// <summary>Drawn larger than the picture.</summary>
        Magnified,
    }

    private sealed class Entry
    {
        public long calls;
        public double pixels;
    }

    private readonly Dictionary<string, Entry> BySource = new();
    private readonly double[] PixelsBy = new double[4];
    private string _source = "";
    private bool _measuring;
    private long _frames, _calls, _batches, _targets;
    private double _pixels, _cleared;
    private uint _texture = uint.MaxValue;
    private int _mode = -1;

    /// <summary>The counts of <paramref name="r"/>, when it keeps them.</summary>
    public static DrawStats? Of(IRenderer r) => (r as RaylibRenderer)?.stats;

    /// <summary>Names who draws next (a scene object); later quads count for it.</summary>
    public void Source(string name) => _source = name;

    /// <summary>Counts frames from now on (after the loop's warm-up).</summary>
    public void StartMeasuring() => _measuring = true;

    public void EndFrame()
    {
        if (_measuring) _frames++;
        // A frame starts a new batch.
        _texture = uint.MaxValue;
        _mode = -1;
    }

    /// <summary>One draw call of <paramref name="quads"/> quads covering <paramref name="pixels"/> screen pixels.</summary>
    public void Draw(uint texture, int mode, double pixels, Sampling sampling, int quads = 1)
    {
        if (texture != _texture || mode != _mode)
        {
            if (_measuring) _batches++;
            _texture = texture;
            _mode = mode;
        }
        if (!_measuring) return;
        _calls += quads;
        _pixels += pixels;
        PixelsBy[(int)sampling] += pixels;
        if (!BySource.TryGetValue(_source, out var e)) BySource[_source] = e = new Entry();
        e.calls += quads;
        e.pixels += pixels;
    }

    /// <summary>A clip change or a switch of render target: what is batched is drawn first.</summary>
    public void Flush(bool target = false)
    {
        _texture = uint.MaxValue;
        _mode = -1;
        if (_measuring && target) _targets++;
    }

    public void Clear(double pixels)
    {
        if (_measuring) _cleared += pixels;
    }

    public string Report(int screenPixels)
    {
        if (_frames == 0) return "draw stats: no frames measured";
        var f = (double)_frames;
        var screen = Math.Max(1, screenPixels);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture,
            $"draw stats per frame: {_calls / f:F1} quads, {_batches / f:F1} batches, {_targets / f:F2} target switches, " +
            $"{_pixels / f / screen:F2} screens of quads ({_pixels / f:F0} px: flat {PixelsBy[0] / f:F0}, 1:1 {PixelsBy[1] / f:F0}, " +
            $"minified {PixelsBy[2] / f:F0}, magnified {PixelsBy[3] / f:F0}), cleared {_cleared / f / screen:F2} screens");
        var top = new List<KeyValuePair<string, Entry>>(BySource);
        top.Sort((a, b) => b.Value.pixels.CompareTo(a.Value.pixels));
        for (var i = 0; i < top.Count && i < TopSources; i++)
            sb.Append(CultureInfo.InvariantCulture,
                $"\n  {top[i].Key,-28} {top[i].Value.pixels / f / screen,6:F3} screens {top[i].Value.calls / f,7:F1} quads");
        return sb.ToString();
    }
}
