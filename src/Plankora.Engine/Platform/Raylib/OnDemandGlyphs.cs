using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RlRect = Raylib_cs.Rectangle;

namespace Plankora.Engine;

/// <summary>
/// Letters the atlas lacks, made when text first holds them: what a frame asks for is sent to a worker at the frame's
/// end, rasterised there, and put on small coverage pages on the main thread at the start of a later frame. Until a
/// letter is ready, and for good when no face here has it, it is not found and the caller draws the box. When the pages
/// are full, letters not shown for a while give their cells to new ones; while none can, new ones stay boxes until there
/// is room. Main thread only, but for the worker, which gets its letters as an array of its own and hands back what it
/// made through its task.
/// </summary>
internal sealed class OnDemandGlyphs(GlyphRasteriser rasteriser, Action wake, Action<string> log)
{
    /// <summary>Pages made at most: 512 x 512 with their levels, a third of a MiB each on the GPU.</summary>
    public const int MaxPages = 8;
    /// <summary>Frames a letter goes undrawn and unmeasured before its cell may go to another.</summary>
    public const int StaleFrames = 120;
    // Narrow cells in all pages: no more letters than this wait to be made at once.
    private const int Capacity = MaxPages * GlyphPage.Size / GlyphPage.NarrowCell * (GlyphPage.Size / GlyphPage.CellHeight);
    // Letters remembered as missing, past which new ones are not asked for at all (a flood of odd names).
    private const int MaxKnown = 4 * Capacity;

    private readonly Dictionary<int, Entry> _known = new();
    private readonly List<int> _wanted = new();
    private readonly List<GlyphPage> _pages = new();
    private Task<GlyphBitmap?[]>? _work;
    private int[] _asked = [];
    private bool _noPages;
    private int _frame;

    /// <summary>Goes up each time a letter becomes ready, so what was measured or drawn with the box is done again.</summary>
    public int Version { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>True while letters are being made or wait to be.</summary>
    public bool Busy => _work != null || _wanted.Count > 0;

    /// <summary>The ready glyph of <paramref name="codepoint"/>; a letter met for the first time is asked for.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_known, codepoint);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.used = _frame;
            glyph = entry.glyph;
            return entry.state == State.Ready;
        }
        glyph = default;
        if (_noPages || _known.Count >= MaxKnown) return false;
        var state = _wanted.Count + _asked.Length < Capacity ? State.Pending : State.Full;
        _known.Add(codepoint, new Entry { state = state, used = _frame });
        if (state == State.Pending) _wanted.Add(codepoint);
        return false;
    }

    /// <summary>Puts what the worker made on the pages. Call before anything of the frame is measured or drawn, so
    /// all of a frame's text agrees.</summary>
    public void Take()
    {
        _frame++;
        if (_work is not { IsCompleted: true } done) return;
        _work = null;
        if (done.IsCompletedSuccessfully) Place(done.Result);
        else
        {
            log($"font: letters beyond the atlas could not be made ({done.Exception?.GetBaseException().Message})");
            foreach (var cp in _asked) _known[cp] = new Entry { state = State.Missing, used = _frame };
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
        var evicted = false;
        var overflowed = false;
        for (var k = 0; k < _asked.Length; k++)
        {
            var entry = new Entry { state = State.Missing, used = _frame };
            if (made[k] is { } bitmap)
            {
                // Room is made once a batch: what is not shown now goes, and what is cannot.
                if (!Put(bitmap, ref entry) && !evicted)
                {
                    evicted = true;
                    if (Evict()) Put(bitmap, ref entry);
                }
                if (entry.state != State.Ready) (entry.state, overflowed) = (State.Full, true);
            }
            _known[_asked[k]] = entry;
            ready |= entry.state == State.Ready;
        }
        // Letters once turned away are asked for again when next shown, now that there is room.
        if (!overflowed) Forget(State.Full);
        if (ready) Version++;
    }

    private bool Put(GlyphBitmap bitmap, ref Entry entry)
    {
        foreach (var page in _pages)
            if (page.TryPut(bitmap, out var rec, out var cell)) return Made(page, rec, cell, bitmap, ref entry);
        if (_noPages || _pages.Count == MaxPages) return false;
        if (GlyphPage.Create() is not { } fresh)
        {
            _noPages = true;
            log("font: no room for letters beyond the atlas here; they show as boxes");
            return false;
        }
        _pages.Add(fresh);
        return fresh.TryPut(bitmap, out var at, out var first) && Made(fresh, at, first, bitmap, ref entry);
    }

    private static bool Made(GlyphPage page, RlRect rec, int cell, GlyphBitmap bitmap, ref Entry entry)
    {
        entry.state = State.Ready;
        entry.glyph = new Glyph(page.Texture, rec, bitmap.OffsetX, bitmap.OffsetY, bitmap.AdvanceX);
        entry.page = page;
        entry.cell = cell;
        entry.cellWidth = bitmap.CellWidth;
        return true;
    }

    // Frees the cells of letters not drawn or measured for a while; they, and those that found no room, are asked for
    // again when next shown. False when nothing could go.
    private bool Evict()
    {
        var freed = false;
        foreach (var (_, entry) in _known)
        {
            if (entry.state != State.Ready || _frame - entry.used <= StaleFrames) continue;
            entry.page!.Free(entry.cell, entry.cellWidth);
            freed = true;
        }
        if (!freed) return false;
        Forget(State.Ready, stale: true);
        Forget(State.Full);
        return true;
    }

    private void Forget(State state, bool stale = false)
    {
        List<int>? gone = null;
        foreach (var (codepoint, entry) in _known)
            if (entry.state == state && (!stale || _frame - entry.used > StaleFrames)) (gone ??= new List<int>()).Add(codepoint);
        if (gone is null) return;
        foreach (var codepoint in gone) _known.Remove(codepoint);
    }

    /// <summary>Frees the pages; a worker still running finishes into nothing.</summary>
    public void Dispose()
    {
        foreach (var page in _pages) page.Unload();
        _pages.Clear();
        _known.Clear();
        _wanted.Clear();
    }

    private enum State { Pending, Ready, Missing, Full }

    private struct Entry
    {
        public State state;
        public Glyph glyph;
        public GlyphPage? page;
        public int cell;
        public int cellWidth;
        // The frame the letter was last drawn or measured in.
        public int used;
    }
}
