using System.Numerics;
using System.Text;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFilter = Raylib_cs.TextureFilter;
using RlFont = Raylib_cs.Font;
using RlFontType = Raylib_cs.FontType;
using RlGlyph = Raylib_cs.GlyphInfo;
using RlImage = Raylib_cs.Image;
using RlNPatch = Raylib_cs.NPatchInfo;
using RlNPatchLayout = Raylib_cs.NPatchLayout;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;
using DrawMode = Raylib_cs.DrawMode;

namespace Plankora.Engine;

/// <summary>Draws in screen pixels through raylib. All text uses one face, bold when the machine has one.</summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private const int FontBaseSize = 96;
    private const int GlyphPadding = 4;
    private const int CornerSegments = 12;
    private const int MaxClipDepth = 32;

    private readonly List<RlTexture> _textures = new();
    private readonly PixelRect[] _clips = new PixelRect[MaxClipDepth];
    private int _clipDepth;
    private int _clipOverflow;
    private RlFont _font;
    private bool _ownsFont;
    private byte[] _utf8 = new byte[256];
    // Codepoints the loaded face can draw; any other is drawn as the box glyph. Null with the built-in font.
    private HashSet<int>? _drawable;
    private bool _disposed;

    internal RaylibRenderer(FontPaths fonts, Action<string> log)
    {
        LoadFont(fonts, log);
    }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public int Width => Rl.GetScreenWidth();
    public int Height => Rl.GetScreenHeight();

    public void Clear(Color color) => Rl.ClearBackground(ToRl(color));

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Color tint, PixelRect source)
    {
        var texture = TextureOf(sprite);
        var src = new RlRect(source.x * sprite.Width, source.y * sprite.Height, source.width * sprite.Width, source.height * sprite.Height);
        // A negative size mirrors the picture; raylib mirrors through the source instead.
        if (size.X < 0) { size.X = -size.X; src.Width = -src.Width; }
        if (size.Y < 0) { size.Y = -size.Y; src.Height = -src.Height; }
        var dest = new RlRect(center.X, center.Y, size.X, size.Y);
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
                Rl.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, c);
            }
    }

    public void FillRect(PixelRect rect, Color color) =>
        Rl.DrawRectangleRec(new RlRect(rect.x, rect.y, rect.width, rect.height), ToRl(color));

    public void FillRoundedRect(PixelRect rect, float radius, Color color)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var shorter = MathF.Min(rect.width, rect.height);
        var r = new RlRect(rect.x, rect.y, rect.width, rect.height);
        if (radius <= 0f) { Rl.DrawRectangleRec(r, ToRl(color)); return; }
        // raylib takes the corner radius as a share of half the shorter side.
        var roundness = MathF.Min(1f, 2f * radius / shorter);
        Rl.DrawRectangleRounded(r, roundness, CornerSegments, ToRl(color));
    }

    public void FillGradient(PixelRect rect, Color top, Color bottom)
    {
        var x0 = (int)MathF.Floor(rect.x);
        var y0 = (int)MathF.Floor(rect.y);
        var x1 = (int)MathF.Ceiling(rect.x + rect.width);
        var y1 = (int)MathF.Ceiling(rect.y + rect.height);
        if (x1 <= x0 || y1 <= y0) return;
        Rl.DrawRectangleGradientV(x0, y0, x1 - x0, y1 - y0, ToRl(top), ToRl(bottom));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) return;
        Rl.DrawCircleV(center, radius, ToRl(color));
    }

    public void FillQuad(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, Color colorA, Color colorB)
    {
        if (colorA.a <= 0f && colorB.a <= 0f) return;
        var ca = ToRl(colorA);
        var cb = ToRl(colorB);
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
        var bytes = Utf8(text);
        Rl.SetTextLineSpacing(LineGap(fontSize));
        fixed (byte* p = bytes)
            Rl.DrawTextEx(_font, (sbyte*)p, topLeft, fontSize, Spacing(fontSize), ToRl(color));
    }

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, MathF.Max(fontSize, 0f));
        var bytes = Utf8(text);
        Rl.SetTextLineSpacing(LineGap(fontSize));
        fixed (byte* p = bytes)
            return Rl.MeasureTextEx(_font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void PushClip(PixelRect rect)
    {
        if (_clipDepth == MaxClipDepth) { _clipOverflow++; return; }
        if (_clipDepth > 0) rect = Intersect(_clips[_clipDepth - 1], rect);
        _clips[_clipDepth++] = rect;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clipOverflow > 0) { _clipOverflow--; return; }
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0) Rl.EndScissorMode();
        else ApplyClip(_clips[_clipDepth - 1]);
    }

    /// <summary>Drops a clip the last frame left open, so one forgotten pop cannot hide the next frame.</summary>
    internal void EndFrame()
    {
        if (_clipDepth > 0) Rl.EndScissorMode();
        _clipDepth = 0;
        _clipOverflow = 0;
    }

    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var t in _textures) Rl.UnloadTexture(t);
        _textures.Clear();
        if (_ownsFont) Rl.UnloadFont(_font);
    }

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

    // Null-terminated UTF-8 in a reused buffer: drawing text every frame allocates nothing. A character the
    // face lacks becomes the box glyph, so an unusual name shows where its letters are instead of vanishing.
    private byte[] Utf8(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n;
        if (_drawable is null)
        {
            n = Encoding.UTF8.GetBytes(text, _utf8);
        }
        else
        {
            n = 0;
            for (var i = 0; i < text.Length;)
            {
                if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = new Rune(MissingGlyph);
                else if (!_drawable.Contains(rune.Value)) rune = new Rune(MissingGlyph);
                n += rune.EncodeToUtf8(_utf8.AsSpan(n));
                i += Math.Max(1, used);
            }
        }
        _utf8[n] = 0;
        return _utf8;
    }

    /// <summary>The white square: stands for every character the face cannot draw.</summary>
    private const int MissingGlyph = 0x25A1;

    private sealed class UploadedSprite(RaylibRenderer owner, RlTexture texture)
    {
        public readonly RaylibRenderer owner = owner;
        public readonly RlTexture texture = texture;
    }

    private RlTexture TextureOf(Sprite sprite)
    {
        if (sprite.PlatformHandle is UploadedSprite up && ReferenceEquals(up.owner, this)) return up.texture;
        var texture = Upload(sprite);
        _textures.Add(texture);
        sprite.PlatformHandle = new UploadedSprite(this, texture);
        return texture;
    }

    private static RlTexture Upload(Sprite sprite)
    {
        var pixels = BleedIntoTransparent(sprite.Rgba, sprite.Width, sprite.Height);
        RlTexture texture;
        fixed (byte* p = pixels)
        {
            var image = new RlImage { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = RlPixelFormat.UncompressedR8G8B8A8 };
            texture = Rl.LoadTextureFromImage(image);
        }
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, texture.Mipmaps > 1 ? RlFilter.Trilinear : RlFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their opaque neighbours (and the rest the picture's mean), so
    /// filtering and mipmaps of straight-alpha pixels do not pull dark fringes in at the edges.
    /// </summary>
    internal static byte[] BleedIntoTransparent(byte[] rgba, int width, int height)
    {
        var count = width * height;
        var copy = (byte[])rgba.Clone();
        var done = new bool[count];
        long sr = 0, sg = 0, sb = 0, seen = 0;
        for (var i = 0; i < count; i++)
        {
            if (rgba[i * 4 + 3] == 0) continue;
            done[i] = true;
            sr += rgba[i * 4]; sg += rgba[i * 4 + 1]; sb += rgba[i * 4 + 2]; seen++;
        }
        if (seen == 0 || seen == count) return copy;
        var next = new bool[count];
        for (var pass = 0; pass < 4; pass++)
        {
            Array.Copy(done, next, count);
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (done[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                            var j = ny * width + nx;
                            if (!done[j]) continue;
                            r += copy[j * 4]; g += copy[j * 4 + 1]; b += copy[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    copy[i * 4] = (byte)(r / n); copy[i * 4 + 1] = (byte)(g / n); copy[i * 4 + 2] = (byte)(b / n);
                    next[i] = true;
                }
            (done, next) = (next, done);
        }
        for (var i = 0; i < count; i++)
        {
            if (done[i]) continue;
            copy[i * 4] = (byte)(sr / seen); copy[i * 4 + 1] = (byte)(sg / seen); copy[i * 4 + 2] = (byte)(sb / seen);
        }
        return copy;
    }

    // Latin-1 plus the few symbols the game's texts use.
    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        int[] extra = [MissingGlyph, 0x2026, 0x2605, 0x2713, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC, 0x2190, 0x2192];
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }

    private void LoadFont(FontPaths fonts, Action<string> log)
    {
        var path = fonts.Preferred;
        if (path != null)
        {
            if (TryLoadFont(path, fonts.Symbols == path ? null : fonts.Symbols, out var font, out var borrowed))
            {
                // Text is drawn far below the atlas size; mipmaps keep small sizes smooth.
                Rl.GenTextureMipmaps(ref font.Texture);
                Rl.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? RlFilter.Trilinear : RlFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                FontPath = path;
                _drawable = [];
                for (var k = 0; k < font.GlyphCount; k++)
                    if (font.Glyphs[k].AdvanceX > 0 || font.Recs[k].Width > 0) _drawable.Add(font.Glyphs[k].Value);
                log(borrowed > 0 ? $"font: {path} (+{borrowed} symbols from {fonts.Symbols})" : $"font: {path}");
                return;
            }
            log($"font: could not load {path}, using the built-in font");
        }
        else
        {
            log("font: none of the preferred fonts found, using the built-in font");
        }
        _font = Rl.GetFontDefault();
    }

    /// <summary>Rasterises the face's glyphs, fills the ones it lacks from <paramref name="symbolsPath"/>, and packs
    /// them into one atlas, so mixed text is still one draw through one font.</summary>
    private static bool TryLoadFont(string path, string? symbolsPath, out RlFont font, out int borrowed)
    {
        font = default;
        borrowed = 0;
        var glyphs = Rasterise(path, Codepoints);
        if (glyphs == null) return false;
        if (symbolsPath != null) borrowed = BorrowMissing(glyphs, symbolsPath);
        DrawBoxGlyph(glyphs);
        RlRect* recs;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, FontBaseSize, GlyphPadding, 0);
        font = new RlFont
        {
            BaseSize = FontBaseSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = Rl.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Rl.UnloadImage(atlas);
        if (Rl.IsFontValid(font)) return true;
        Rl.UnloadFont(font);
        font = default;
        return false;
    }

    private static RlGlyph* Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            return Rl.LoadFontData(d, data.Length, FontBaseSize, cps, codepoints.Length, RlFontType.Default);
    }

    /// <summary>When neither face has the white square, draws one the size of a capital letter.</summary>
    private static void DrawBoxGlyph(RlGlyph* glyphs)
    {
        int box = -1, capital = -1;
        for (var k = 0; k < Codepoints.Length; k++)
        {
            if (Codepoints[k] == MissingGlyph) box = k;
            if (Codepoints[k] == 'H') capital = k;
        }
        if (box < 0 || !IsMissing(glyphs[box])) return;
        var h = capital >= 0 && glyphs[capital].Image.Height > 0 ? glyphs[capital].Image.Height : FontBaseSize * 7 / 10;
        var w = h * 3 / 4;
        var stroke = Math.Max(2, h / 11);
        var pixels = (byte*)Rl.MemAlloc((uint)(w * h));
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = x < stroke || y < stroke || x >= w - stroke || y >= h - stroke ? (byte)255 : (byte)0;
        Rl.UnloadImage(glyphs[box].Image);
        glyphs[box].Image = new RlImage { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = RlPixelFormat.UncompressedGrayscale };
        glyphs[box].OffsetX = stroke;
        glyphs[box].OffsetY = capital >= 0 ? glyphs[capital].OffsetY : FontBaseSize / 5;
        glyphs[box].AdvanceX = w + 2 * stroke;
    }

    // A glyph the face does not have comes back with no picture and no advance.
    private static bool IsMissing(in RlGlyph g) => g.Image.Data == null && g.AdvanceX == 0 && g.Value != ' ';

    private static int BorrowMissing(RlGlyph* glyphs, string symbolsPath)
    {
        var missing = new List<int>();
        for (var k = 0; k < Codepoints.Length; k++)
            if (IsMissing(glyphs[k])) missing.Add(k);
        if (missing.Count == 0) return 0;
        var wanted = new int[missing.Count];
        for (var j = 0; j < wanted.Length; j++) wanted[j] = Codepoints[missing[j]];
        var extra = Rasterise(symbolsPath, wanted);
        if (extra == null) return 0;
        var borrowed = 0;
        for (var j = 0; j < wanted.Length; j++)
        {
            if (IsMissing(extra[j]))
            {
                Rl.UnloadImage(extra[j].Image);
                continue;
            }
            Rl.UnloadImage(glyphs[missing[j]].Image);
            glyphs[missing[j]] = extra[j];
            borrowed++;
        }
        // The pictures now belong to the main array; only the borrowed array itself is freed.
        Rl.MemFree(extra);
        return borrowed;
    }
}
