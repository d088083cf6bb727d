using System.Buffers;
using System.Numerics;
using System.Text;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFilter = Raylib_cs.TextureFilter;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlRect = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlRlgl = Raylib_cs.Rlgl;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;
using DrawMode = Raylib_cs.DrawMode;

namespace Plankora.Engine;

/// <summary>Draws in screen pixels through raylib. All text uses one face, bold when the machine has one; letters it
/// lacks come from other faces here as they are first shown.</summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private const int MaxClipDepth = 32;
    // The rounded shape's corners are this many pixels of its picture; larger radii stretch them a little.
    private const int RoundRadius = 64;
    private const float MinVisibleRadius = 1f;

    private readonly List<UploadedSprite> _uploads = new();
    private readonly PixelRect[] _clips = new PixelRect[MaxClipDepth];
    private int _clipDepth;
    private int _clipOverflow;
    private RlFont _font;
    private bool _ownsFont;
    // The atlas's glyph of each codepoint it can draw; any other is made on demand or drawn as the box glyph, so an
    // unusual name shows where its letters are instead of vanishing. Null with the built-in font.
    private Dictionary<int, int>? _atlasIndex;
    private int _boxIndex;
    private OnDemandGlyphs? _onDemand;
    private bool _disposed;
    private readonly Sprite _round = PaintRound();
    private RlRenderTexture _layer;
    private bool _opaque;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;

    /// <summary>Uploads <paramref name="atlas"/> (prepared off the main thread) or falls back to the built-in font.</summary>
    internal RaylibRenderer(FontPaths fonts, FontAtlas? atlas, Action<string> log, Action? wake = null)
    {
        UseFont(fonts, atlas, log, wake ?? (() => { }));
    }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public int Width => Rl.GetScreenWidth();
    public int Height => Rl.GetScreenHeight();

    public void Clear(Color color)
    {
        if (DrawStats.on) DrawStats.Clear(Width * (double)Height);
        Rl.ClearBackground(ToRl(color));
    }

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Color tint, PixelRect source)
    {
        var texture = TextureOf(sprite);
        var src = new RlRect(source.x * sprite.Width, source.y * sprite.Height, source.width * sprite.Width, source.height * sprite.Height);
        // A negative size mirrors the picture; raylib mirrors through the source instead.
        if (size.X < 0) { size.X = -size.X; src.Width = -src.Width; }
        if (size.Y < 0) { size.Y = -size.Y; src.Height = -src.Height; }
        var dest = new RlRect(center.X, center.Y, size.X, size.Y);
        if (DrawStats.on) Count(texture, new RlRect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y), src);
        Rl.DrawTexturePro(texture, src, dest, size * 0.5f, rotationDeg, ToRl(tint));
    }

    public void DrawSpriteSliced(Sprite sprite, PixelRect dest, Color tint, float borderScale = 1f)
    {
        var texture = TextureOf(sprite);
        var (left, bottom, right, top) = sprite.Border;
        var destRect = new RlRect(dest.x, dest.y, dest.width, dest.height);
        var whole = new RlRect(0, 0, sprite.Width, sprite.Height);
        if (left == 0 && bottom == 0 && right == 0 && top == 0)
        {
            if (DrawStats.on) Count(texture, destRect, whole);
            Rl.DrawTexturePro(texture, whole, destRect, Vector2.Zero, 0f, ToRl(tint));
            return;
        }
        // Borders shrink with a destination smaller than they are, so a thin pill keeps round ends.
        var k = MathF.Min(borderScale, MathF.Min(dest.width / Math.Max(1, left + right), dest.height / Math.Max(1, top + bottom)));
        float dl = left * k, dr = right * k, dt = top * k, db = bottom * k;
        float sw = sprite.Width, sh = sprite.Height;
        Span<float> sx = stackalloc float[] { 0, left, sw - right, sw };
        Span<float> sy = stackalloc float[] { 0, top, sh - bottom, sh };
        Span<float> dx = stackalloc float[] { dest.x, dest.x + dl, dest.x + dest.width - dr, dest.x + dest.width };
        Span<float> dy = stackalloc float[] { dest.y, dest.y + dt, dest.y + dest.height - db, dest.y + dest.height };
        var c = ToRl(tint);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var src = new RlRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dst = new RlRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
                if (DrawStats.on) Count(texture, dst, src);
                Rl.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, c);
            }
    }

    public void FillRect(PixelRect rect, Color color)
    {
        var r = new RlRect(rect.x, rect.y, rect.width, rect.height);
        if (DrawStats.on) CountFlat(r);
        Rl.DrawRectangleRec(r, ToRl(color));
    }

    // Rounded shapes come from one painted picture with soft edges, so they are smooth with no multisampling.
    public void FillRoundedRect(PixelRect rect, float radius, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        // A corner smaller than a pixel does not show: one quad, not nine (tiny board icons are made of these).
        if (radius < MinVisibleRadius) { FillRect(rect, color); return; }
        DrawSpriteSliced(_round, rect, color, radius / RoundRadius);
    }

    public void FillGradient(PixelRect rect, Color top, Color bottom)
    {
        var x0 = (int)MathF.Floor(rect.x);
        var y0 = (int)MathF.Floor(rect.y);
        var x1 = (int)MathF.Ceiling(rect.x + rect.width);
        var y1 = (int)MathF.Ceiling(rect.y + rect.height);
        if (x1 <= x0 || y1 <= y0) return;
        if (DrawStats.on) CountFlat(new RlRect(x0, y0, x1 - x0, y1 - y0));
        Rl.DrawRectangleGradientV(x0, y0, x1 - x0, y1 - y0, ToRl(top), ToRl(bottom));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) return;
        DrawSpriteSliced(_round, new PixelRect(center.X - radius, center.Y - radius, 2f * radius, 2f * radius), color, radius / RoundRadius);
    }

    public void FillQuad(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color colorA, Color colorB)
    {
        if (colorA.a <= 0f && colorB.a <= 0f) return;
        var ca = ToRl(colorA);
        var cb = ToRl(colorB);
        if (DrawStats.on) DrawStats.Draw(Rl.GetShapesTexture().Id, (int)DrawMode.Triangles, QuadArea(a0, a1, b0, b1), DrawStats.Sampling.Flat);
        Rlgl.Begin(DrawMode.Triangles);
        Triangle(a0, ca, a1, ca, b0, cb);
        Triangle(a0, ca, b0, cb, b1, cb);
        Rlgl.End();
    }

    // raylib culls clockwise triangles; either winding comes in from a ribbon that turns.
    private static void Triangle(Vector2 p0, RlColor c0, Vector2 p1, RlColor c1, Vector2 p2, RlColor c2)
    {
        var cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross > 0f) (p1, c1, p2, c2) = (p2, c2, p1, c1);
        Vertex(p0, c0);
        Vertex(p1, c1);
        Vertex(p2, c2);
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        Lay(text, topLeft, fontSize, ToRl(color), draw: true);
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(fontSize, 0f));
        return Lay(text, Vector2.Zero, fontSize, default, draw: false);
    }

    public int TextVersion => _onDemand?.Version ?? 0;

    /// <summary>Lays <paramref name="text"/> out as raylib's DrawTextEx does, quad for quad, drawing it when asked,
    /// and returns its size as raylib's MeasureTextEx would: one walk for both, so what is measured is what is drawn.
    /// Each glyph is found once through a table, where raylib's own lookup scans the whole glyph list twice per letter.</summary>
    private Vector2 Lay(string text, Vector2 position, float fontSize, RlColor tint, bool draw)
    {
        var scale = fontSize / _font.BaseSize;
        var pad = (float)_font.GlyphPadding;
        var spacing = Spacing(fontSize);
        var lineGap = LineGap(fontSize);
        float x = 0f, y = 0f, widest = 0f, advances = 0f;
        int lines = 1, letters = 0;
        for (var i = 0; i < text.Length;)
        {
            var cp = Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) == OperationStatus.Done ? rune.Value : -1;
            i += Math.Max(1, used);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, LineWidth(advances, letters, scale, spacing));
                advances = 0f;
                letters = 0;
                lines++;
                y += fontSize + lineGap;
                x = 0f;
                continue;
            }
            if (_atlasIndex != null && IsInvisible(cp)) continue;
            var glyph = Find(cp);
            if (draw && cp != ' ')
            {
                var rec = glyph.Rec;
                var dst = new RlRect(position.X + x + glyph.OffsetX * scale - pad * scale, position.Y + y + glyph.OffsetY * scale - pad * scale,
                    (rec.Width + 2.0f * pad) * scale, (rec.Height + 2.0f * pad) * scale);
                var src = new RlRect(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad);
                if (DrawStats.on) DrawStats.Draw(glyph.Texture.Id, (int)DrawMode.Quads, dst.Width * (double)dst.Height, scale < 1f ? DrawStats.Sampling.Minified : DrawStats.Sampling.Magnified);
                Rl.DrawTexturePro(glyph.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += glyph.Advance * scale + spacing;
            advances += glyph.Advance;
            letters++;
        }
        widest = MathF.Max(widest, LineWidth(advances, letters, scale, spacing));
        return new Vector2(widest, fontSize + (lines - 1) * (fontSize + lineGap));
    }

    private static float LineWidth(float advances, int letters, float scale, float spacing) =>
        letters == 0 ? 0f : advances * scale + (letters - 1) * spacing;

    // Joiners, marks that only pick a presentation, and the like take no room and have no picture of their own.
    private static bool IsInvisible(int cp) =>
        cp is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF)
        || (cp > 0x7F && Rune.GetUnicodeCategory(new Rune(cp)) == System.Globalization.UnicodeCategory.Format);

    private Glyph Find(int codepoint)
    {
        if (_atlasIndex is null) return Atlas(GlyphIndex(codepoint));
        if (_atlasIndex.TryGetValue(codepoint, out var index)) return Atlas(index);
        // Not even asked for: a broken surrogate or a control character.
        if (codepoint >= 0x20 && codepoint != 0x7F && _onDemand != null && _onDemand.TryGet(codepoint, out var made)) return made;
        return Atlas(_boxIndex);
    }

    private Glyph Atlas(int index)
    {
        var rec = _font.Recs[index];
        var glyph = _font.Glyphs[index];
        return new Glyph(_font.Texture, rec, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX);
    }

    /// <summary>Puts the letters made since the last frame on their page; before anything of the frame is drawn, so
    /// every measure and draw of one frame agrees.</summary>
    internal void BeginFrame() => _onDemand?.Take();

    /// <summary>Pages of letters beyond the atlas made so far.</summary>
    internal int GlyphPages => _onDemand?.PageCount ?? 0;

    /// <summary>True while letters beyond the atlas are being made.</summary>
    internal bool MakingGlyphs => _onDemand?.Busy ?? false;

    private readonly Dictionary<int, int> _glyphIndex = new();

    // The built-in font: raylib's own lookup, which gives '?' for what it lacks.
    private int GlyphIndex(int codepoint)
    {
        if (!_glyphIndex.TryGetValue(codepoint, out var index))
        {
            index = Rl.GetGlyphIndex(_font, Math.Max(codepoint, '?'));
            _glyphIndex.Add(codepoint, index);
        }
        return index;
    }

    public void PushClip(PixelRect rect)
    {
        if (_clipDepth == MaxClipDepth) { _clipOverflow++; return; }
        if (_clipDepth > 0) rect = Intersect(_clips[_clipDepth - 1], rect);
        _clips[_clipDepth++] = rect;
        if (DrawStats.on) DrawStats.Flush();
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clipOverflow > 0) { _clipOverflow--; return; }
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (DrawStats.on) DrawStats.Flush();
        if (_clipDepth == 0) Rl.EndScissorMode();
        else ApplyClip(_clips[_clipDepth - 1]);
    }

    public bool BeginLayer()
    {
        if (_disposed || _clipDepth > 0) return false;
        int w = Width, h = Height;
        if (w <= 0 || h <= 0) return false;
        if (_layer.Id == 0 || _layer.Texture.Width != w || _layer.Texture.Height != h)
        {
            if (_layer.Id != 0) Rl.UnloadRenderTexture(_layer);
            _layer = LoadColorLayer(w, h);
            if (_layer.Id == 0) return false;
            // Shown pixel for pixel: the nearest texel is the same picture as a smoothed one, for less work.
            Rl.SetTextureFilter(_layer.Texture, RlFilter.Point);
        }
        if (DrawStats.on) DrawStats.Flush(target: true);
        Rl.BeginTextureMode(_layer);
        return true;
    }

    public void EndLayer()
    {
        if (DrawStats.on) DrawStats.Flush(target: true);
        Rl.EndTextureMode();
    }

    // Colour only: 2D drawing never tests depth, and raylib's own render texture would carry a depth buffer the
    // size of the window.
    private static RlRenderTexture LoadColorLayer(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(null, w, h, RlPixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Mipmaps = 1,
            Format = RlPixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, texture.Id, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var layer = new RlRenderTexture { Id = fbo, Texture = texture };
        if (complete) return layer;
        Rl.UnloadRenderTexture(layer);
        return default;
    }

    public void DrawLayer()
    {
        if (_layer.Id == 0) return;
        var t = _layer.Texture;
        if (DrawStats.on) Count(t, new RlRect(0, 0, t.Width, t.Height), new RlRect(0, 0, t.Width, t.Height));
        // The layer is opaque and replaces the screen, so nothing under it needs blending in.
        SetOpaque(true);
        // Render textures are stored bottom-up.
        Rl.DrawTextureRec(t, new RlRect(0, 0, t.Width, -t.Height), Vector2.Zero, RlColor.White);
        SetOpaque(false);
    }

    public void SetOpaque(bool opaque)
    {
        if (opaque == _opaque) return;
        _opaque = opaque;
        // The batch so far was drawn the other way.
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    /// <summary>Drops a clip the last frame left open, so one forgotten pop cannot hide the next frame, and sends off the
    /// letters the frame asked for.</summary>
    internal void EndFrame()
    {
        _onDemand?.Send();
        SetOpaque(false);
        if (_clipDepth > 0) Rl.EndScissorMode();
        _clipDepth = 0;
        _clipOverflow = 0;
    }

    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var up in _uploads) Rl.UnloadTexture(up.texture);
        if (_layer.Id != 0) Rl.UnloadRenderTexture(_layer);
        _layer = default;
        _uploads.Clear();
        _onDemand?.Dispose();
        if (_ownsFont) Rl.UnloadFont(_font);
    }

    private void Count(RlTexture texture, RlRect dest, RlRect src)
    {
        var kx = MathF.Abs(dest.Width / src.Width);
        var ky = MathF.Abs(dest.Height / src.Height);
        var sampling = MathF.Abs(kx - 1f) < 0.005f && MathF.Abs(ky - 1f) < 0.005f ? DrawStats.Sampling.OneToOne
            : MathF.Min(kx, ky) < 1f ? DrawStats.Sampling.Minified : DrawStats.Sampling.Magnified;
        DrawStats.Draw(texture.Id, (int)DrawMode.Quads, Covered(dest), sampling);
    }

    private void CountFlat(RlRect dest) => DrawStats.Draw(Rl.GetShapesTexture().Id, (int)DrawMode.Quads, Covered(dest), DrawStats.Sampling.Flat);

    // The part of an upright rectangle that lands on the screen, inside the clip.
    private double Covered(RlRect r)
    {
        float x0 = MathF.Min(r.X, r.X + r.Width), x1 = MathF.Max(r.X, r.X + r.Width);
        float y0 = MathF.Min(r.Y, r.Y + r.Height), y1 = MathF.Max(r.Y, r.Y + r.Height);
        var c = _clipDepth > 0 ? _clips[_clipDepth - 1] : new PixelRect(0, 0, Width, Height);
        x0 = MathF.Max(x0, MathF.Max(c.x, 0)); y0 = MathF.Max(y0, MathF.Max(c.y, 0));
        x1 = MathF.Min(x1, MathF.Min(c.x + c.width, Width)); y1 = MathF.Min(y1, MathF.Min(c.y + c.height, Height));
        return x1 > x0 && y1 > y0 ? (double)(x1 - x0) * (y1 - y0) : 0;
    }

    private static double QuadArea(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1) =>
        0.5 * Math.Abs((a0.X * a1.Y - a1.X * a0.Y) + (a1.X * b0.Y - b0.X * a1.Y) + (b0.X * b1.Y - b1.X * b0.Y) + (b1.X * a0.Y - a0.X * b1.Y));

    private static float Spacing(float fontSize) => fontSize / 40f;

    private static int LineGap(float fontSize) => (int)(fontSize * 0.2f);

    private static void ApplyClip(PixelRect r)
    {
        var x0 = (int)MathF.Floor(r.x);
        var y0 = (int)MathF.Floor(r.y);
        var x1 = (int)MathF.Ceiling(r.x + r.width);
        var y1 = (int)MathF.Ceiling(r.y + r.height);
        Rl.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x0 = MathF.Max(a.x, b.x);
        var y0 = MathF.Max(a.y, b.y);
        var x1 = MathF.Min(a.x + a.width, b.x + b.width);
        var y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new PixelRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private sealed class UploadedSprite(RaylibRenderer owner, RlTexture texture)
    {
        public readonly RaylibRenderer owner = owner;
        public readonly RlTexture texture = texture;
    }

    private RlTexture TextureOf(Sprite sprite)
    {
        if (sprite.PlatformHandle is UploadedSprite known && ReferenceEquals(known.owner, this)) return known.texture;
        var up = new UploadedSprite(this, Upload(sprite));
        _uploads.Add(up);
        sprite.PlatformHandle = up;
        return up.texture;
    }

    private RlTexture Upload(Sprite sprite)
    {
        var chain = sprite.PrepareUpload();
        var texture = Upload(chain, RlPixelFormat.UncompressedR8G8B8A8);
        _releasedBytes += chain.Length;
        sprite.ReleaseUpload();
        return texture;
    }

    // Bytes of upload copies let go since the platform last gave the C heap's free pages back.
    private long _releasedBytes;

    /// <summary>True once a megabyte or more of upload copies has been let go (the first frames upload every
    /// picture); the count starts again.</summary>
    internal bool TakeReleasedUploads()
    {
        if (_releasedBytes < 1 << 20) return false;
        _releasedBytes = 0;
        return true;
    }

    private static RlTexture Upload(NativeMipChain chain, RlPixelFormat format) =>
        Upload(new RlImage { Data = chain.Data, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Levels, Format = format });

    // Every level goes up in one call: the software GL drivers make mipmaps far slower than the CPU copy does.
    private static RlTexture Upload(RlImage image)
    {
        var texture = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(texture, RlFilter.Bilinear);
        // Smooth within a level, the nearest level between them: half the work of blending two levels, the same look.
        if (texture.Mipmaps > 1) RlRlgl.TextureParameters(texture.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        return texture;
    }

    /// <summary>White, with a rounded corner of <see cref="RoundRadius"/> pixels in each corner and one pixel of soft
    /// edge; drawn in nine slices it makes rounded rectangles and circles of any size.</summary>
    private static Sprite PaintRound()
    {
        const int size = 2 * RoundRadius + 2;
        const float half = size / 2f;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance outside the rounded square, measured at the pixel's centre.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - half) - (half - RoundRadius), 0f);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - half) - (half - RoundRadius), 0f);
                var d = MathF.Sqrt(qx * qx + qy * qy) - RoundRadius;
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round((0.5f - d) * 255f), 0, 255);
            }
        return new Sprite("round", size, size, rgba) { Border = (RoundRadius, RoundRadius, RoundRadius, RoundRadius) };
    }

    private void UseFont(FontPaths fonts, FontAtlas? atlas, Action<string> log, Action wake)
    {
        if (atlas != null)
        {
            var font = new RlFont
            {
                BaseSize = FontAtlas.BaseSize,
                GlyphCount = FontAtlas.GlyphCount,
                GlyphPadding = FontAtlas.GlyphPadding,
                Texture = CoverageTexture.Upload(atlas.Atlas, Upload),
                Recs = atlas.Recs,
                Glyphs = atlas.Glyphs,
            };
            atlas.ReleaseAtlas();
            if (Rl.IsFontValid(font))
            {
                _font = font;
                _ownsFont = true;
                FontPath = atlas.Path;
                _atlasIndex = [];
                for (var k = 0; k < font.GlyphCount; k++)
                {
                    if (font.Glyphs[k].AdvanceX > 0 || font.Recs[k].Width > 0) _atlasIndex.TryAdd(font.Glyphs[k].Value, k);
                    if (font.Glyphs[k].Value == FontAtlas.MissingGlyph) _boxIndex = k;
                }
                _onDemand = new OnDemandGlyphs(new GlyphRasteriser(atlas.Path, fonts.Symbols, FontLocator.FindCovering, log), wake, log);
                log(atlas.Borrowed > 0 ? $"font: {atlas.Path} (+{atlas.Borrowed} symbols from {fonts.Symbols})" : $"font: {atlas.Path}");
                return;
            }
            Rl.UnloadFont(font);
        }
        log(fonts.Preferred is { } path
            ? $"font: could not load {path}, using the built-in font"
            : "font: none of the preferred fonts found, using the built-in font");
        _font = Rl.GetFontDefault();
    }
}
