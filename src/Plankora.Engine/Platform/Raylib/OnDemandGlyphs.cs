using RlRect = Raylib_cs.Rectangle;

namespace Plankora.Engine;

/// <summary>
/// Letters the atlas lacks, made when text first holds them: what a frame asks for is sent to a worker at the frame's
/// end, rasterised there, and put on small coverage pages on the main thread at the start of a later frame. Until a
/// letter is ready, and for good when no face here has it or the pages are full, it is not found and the caller draws
/// the box. Main thread only, but for the worker, which gets its letters as an array of its own and hands back what it
/// made through its task.
/// </summary>
internal sealed class OnDemandGlyphs(GlyphRasteriser rasteriser, Action wake, Action<string> log)
{
    /// <summary>Pages made at most: 512 x 512 with their levels, a third of a MiB each on the GPU.</summary>
    public const int MaxPages = 8;
    // Narrow cells in all pages: more letters than this are never asked for.
    private const int Capacity = MaxPages * GlyphPage.Size / GlyphPage.NarrowCell * (GlyphPage.Size / GlyphPage.CellHeight);
    // Letters remembered as missing, past which new ones are not asked for at all (a flood of odd names).
    private const int MaxKnown = 4 * Capacity;

    private readonly Dictionary<int, Entry> _known = new();
    private readonly List<int> _wanted = new();
    private readonly List<GlyphPage> _pages = new();
    private Task<GlyphBitmap?[]>? _work;
    private int[] _asked = [];
    private int _placed;
    private bool _noPages;

    /// <summary>Goes up each time a letter becomes ready, so what was measured or drawn with the box is done again.</summary>
    public int Version { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>True while letters are being made or wait to be.</summary>
    public bool Busy => _work != null || _wanted.Count > 0;

    /// <summary>The ready glyph of <paramref name="codepoint"/>; a letter met for the first time is asked for.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (_known.TryGetValue(codepoint, out var entry))
        {
            glyph = entry.glyph;
            return entry.state == State.Ready;
        }
        glyph = default;
        if (_noPages || _known.Count >= MaxKnown) return false;
        var state = _placed + _wanted.Count + _asked.Length < Capacity ? State.Pending : State.Missing;
        _known.Add(codepoint, new Entry(state, default));
        if (state == State.Pending) _wanted.Add(codepoint);
        return false;
    }

    /// <summary>Puts what the worker made on the pages. Call before anything of the frame is measured or drawn, so
    /// all of a frame's text agrees.</summary>
    public void Take()
    {
        if (_work is not { IsCompleted: true } done) return;
        _work = null;
        if (done.IsCompletedSuccessfully) Place(done.Result);
        else
        {
            log($"font: letters beyond the atlas could not be made ({done.Exception?.GetBaseException().Message})");
            foreach (var cp in _asked) _known[cp] = new Entry(State.Missing, default);
        }
        _asked = [];
    }

    /// <summary>Sends the worker what was asked for, unless it is busy; at the end of a frame, before the loop may rest,
    /// so the letters of a frame go in one batch and their arrival wakes the loop.</summary>
    public void Send()
    {
        if (_work != null || _wanted.Count == 0) return;
        _asked = _wanted.ToArray();
        _wanted.Clear();
        var asked = _asked;
        _work = Task.Run(() => rasteriser.Rasterise(asked));
        // After the task has finished, so the frame it wakes finds it done.
        _work.ContinueWith(_ => wake(), TaskScheduler.Default);
    }

    private void Place(GlyphBitmap?[] made)
    {
        var ready = false;
        for (var k = 0; k < _asked.Length; k++)
        {
            var entry = made[k] is { } bitmap && Put(bitmap) is { } glyph ? new Entry(State.Ready, glyph) : new Entry(State.Missing, default);
            _known[_asked[k]] = entry;
            ready |= entry.state == State.Ready;
        }
        if (ready) Version++;
    }

    private Glyph? Put(GlyphBitmap bitmap)
    {
        foreach (var page in _pages)
            if (page.Put(bitmap) is { } rec) return Made(page, rec, bitmap);
        if (_noPages || _pages.Count == MaxPages) return null;
        if (GlyphPage.Create() is not { } fresh)
        {
            _noPages = true;
            log("font: no room for letters beyond the atlas here; they show as boxes");
            return null;
        }
        _pages.Add(fresh);
        return fresh.Put(bitmap) is { } at ? Made(fresh, at, bitmap) : null;
    }

    private Glyph Made(GlyphPage page, RlRect rec, GlyphBitmap bitmap)
    {
        _placed++;
        return new Glyph(page.Texture, rec, bitmap.OffsetX, bitmap.OffsetY, bitmap.AdvanceX);
    }

    /// <summary>Frees the pages; a worker still running finishes into nothing.</summary>
    public void Dispose()
    {
        foreach (var page in _pages) page.Unload();
        _pages.Clear();
        _known.Clear();
        _wanted.Clear();
    }

    private enum State { Pending, Ready, Missing }

    private readonly record struct Entry(State state, Glyph glyph);
}
