using System.Numerics;

namespace Plankora.Engine;

/// <summary>UI text; <see cref="fontSize"/> in canvas units. Lines split on '\n'.</summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// Labels let the pointer through, so a press on a button's caption reaches the graphic behind
    /// it.
    /// </summary>
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 60f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public Color shadowColor { get; set; } = new(0, 0, 0, 0);
    /// <summary>Shadow offset as a share of the font size (x right, y down).</summary>
    public Vector2 shadowOffset { get; set; } = new(0f, 0.06f);
    /// <summary>Shrinks the text to fit the width of its rectangle.</summary>
    public bool shrinkToFit { get; set; } = true;
    public float lineSpacing { get; set; } = 1.15f;
    /// <summary>Cuts a line too wide for its rectangle and ends it with "…" (after any shrinking).</summary>
    public bool ellipsis { get; set; }
    /// <summary>With <see cref="ellipsis"/>: keeps the end of a line too wide and starts it with "…" (a field being
    /// typed into shows what was typed last).</summary>
    public bool keepEnd { get; set; }

    // The last cut line, so a long text that stays the same costs no new string per frame.
    private string? _cutSource;
    private bool _cutEnd;
    private float _cutWidth, _cutSize;
    private int _cutVersion;
    private string _cut = "";

    internal override void AddDrawState(ref HashCode hash)
    {
        base.AddDrawState(ref hash);
        hash.Add(text);
        hash.Add(fontSize);
        hash.Add(alignment);
        hash.Add(shadowColor);
        hash.Add(shadowOffset);
        hash.Add(shrinkToFit);
        hash.Add(lineSpacing);
        hash.Add(ellipsis);
        hash.Add(keepEnd);
    }

    internal override void Draw(IRenderer r, Canvas canvas, CanvasRect rect, Vector2 scale)
    {
        if (text.Length == 0 || color.a <= 0f) return;
        var px = canvas.ToPixels(rect);
        var size = fontSize * canvas.scaleFactor * scale.Y;
        if (size < 1f) return;
        if (text.Contains('\n'))
        {
            var lines = text.Split('\n');
            // Size 20 with spacing 1.15 gives strips of 23 px; three take 69, so in a box 100 px
            // high centred text starts 15.5 px down. DrawLine may shrink one line without moving
            // the other strips.
            var lineH = size * lineSpacing;
            var total = lineH * lines.Length;
            var y0 = VerticalStart(px, total);
            for (var i = 0; i < lines.Length; i++)
                DrawLine(r, lines[i], px with { y = y0 + i * lineH, height = lineH }, size);
            return;
        }
        DrawLine(r, text, px, size);
    }

    private float VerticalStart(PixelRect px, float total) => alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => px.y,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => px.y + px.height - total,
        _ => px.y + (px.height - total) * 0.5f,
    };

    private void DrawLine(IRenderer r, string line, PixelRect px, float size)
    {
        var m = r.Measure(line, size);
        if (shrinkToFit && m.X > px.width && px.width > 1f)
        {
            size *= px.width / m.X;
            m = r.Measure(line, size);
        }
        if (ellipsis && m.X > px.width && px.width > 1f)
        {
            line = Cut(r, line, size, px.width);
            m = r.Measure(line, size);
        }
        var x = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => px.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => px.x + px.width - m.X,
            _ => px.x + (px.width - m.X) * 0.5f,
        };
        var y = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => px.y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => px.y + px.height - m.Y,
            _ => px.y + (px.height - m.Y) * 0.5f,
        };
        var pos = new Vector2(x, y);
        // Drawn before the text so that it lies underneath; its alpha is multiplied by the text's,
        // so both fade together.
        if (shadowColor.a > 0f)
            r.DrawText(line, pos + shadowOffset * size, size, shadowColor.WithAlpha(shadowColor.a * color.a));
        r.DrawText(line, pos, size, color);
    }

    /// <summary>The longest start of <paramref name="line"/>, cut between whole characters, that fits with "…" after it.</summary>
    private string Cut(ITextMeasure r, string line, float size, float width)
    {
        if (ReferenceEquals(line, _cutSource) && _cutEnd == keepEnd && _cutWidth == width && _cutSize == size && _cutVersion == r.TextVersion) return _cut;
        var stops = System.Globalization.StringInfo.ParseCombiningCharacters(line);
        int lo = 0, hi = stops.Length - 1;
        if (keepEnd)
        {
            // The latest start whose rest fits after "…".
            lo = 1;
            hi = stops.Length - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (r.Measure(Suffix(line, stops[mid]), size).X <= width) hi = mid;
                else lo = mid + 1;
            }
            _cut = stops.Length > 1 ? Suffix(line, stops[lo]) : line;
        }
        else
        {
            while (lo < hi)
            {
                var mid = (lo + hi + 1) >> 1;
                if (r.Measure(Prefix(line, stops[mid]), size).X <= width) lo = mid;
                else hi = mid - 1;
            }
            _cut = Prefix(line, stops[lo]);
        }
        _cutEnd = keepEnd;
        _cutSource = line;
        _cutWidth = width;
        _cutSize = size;
        _cutVersion = r.TextVersion;
        return _cut;
    }

    /// <summary>
    /// Trailing spaces go first, so "High score" cut after "High " reads "High…".
    /// </summary>
    private static string Prefix(string line, int end) => string.Concat(line.AsSpan(0, end).TrimEnd(), "…");

    private static string Suffix(string line, int start) => string.Concat("…", line.AsSpan(start).TrimStart());
}
