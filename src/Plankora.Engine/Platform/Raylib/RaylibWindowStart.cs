namespace Plankora.Engine;

/// <summary>
/// What a window needs that no window is needed to make: the face and its atlas (a font lookup and a rasterising),
/// and the remembered size and place. Started early, on workers, it runs while the display is still being asked.
/// </summary>
public sealed class RaylibWindowStart
{
    internal readonly RaylibWindowOptions options;
    internal readonly Task<PreparedFont> font;
    internal readonly Task<WindowState?> remembered;
    private int _taken;

    private RaylibWindowStart(RaylibWindowOptions options)
    {
        this.options = options;
        font = Task.Run(() => Prepare(options));
        remembered = Task.Run(() => options.StateFile is null ? null : WindowStateFile.Read(options.StateFile));
    }

    /// <summary>Starts the work for a window opened with <paramref name="options"/>.</summary>
    public static RaylibWindowStart Begin(RaylibWindowOptions options) => new(options);

    /// <summary>Hands the work to the one window that uses it; false once taken.</summary>
    internal bool Take() => Interlocked.Exchange(ref _taken, 1) == 0;

    /// <summary>For a window that will not open after all: waits for the workers and frees what they made.</summary>
    public void Discard()
    {
        if (Take()) Free();
    }

    /// <summary>Waits for the workers and frees what they made (the taker's way out when its window fails).</summary>
    internal void Free()
    {
        font.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.atlas?.Discard(); }, TaskScheduler.Default).Wait();
        remembered.ContinueWith(_ => { }, TaskScheduler.Default).Wait();
    }

    private static PreparedFont Prepare(RaylibWindowOptions options)
    {
        var fonts = options.FontCacheFile is { } cache
            ? FontLookupCache.Find(cache, options.Fonts, options.SymbolsFont)
            : FontLocator.Find(options.Fonts, options.SymbolsFont);
        // A face that is damaged or no font at all is skipped for the next: bold, then regular, then the built-in font.
        var notes = new List<string>();
        foreach (var path in new[] { fonts.Bold, fonts.Regular }.Distinct())
        {
            if (path is null) continue;
            if (FontAtlas.Prepare(path, fonts.Symbols, notes.Add) is { } atlas) return new PreparedFont(fonts, atlas, notes);
        }
        return new PreparedFont(fonts, null, notes);
    }
}
