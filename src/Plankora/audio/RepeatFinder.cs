namespace Plankora;

/// <summary>
/// Finds how long composed music goes before it repeats exactly: a stretch of play written down bar by bar (every
/// note's place in the bar, pitch, instrument, loudness and length), then the first run of bars lasting at least
/// the given time that was heard before. Play is a row of games, each starting the music afresh with a new seed.
/// </summary>
internal static class RepeatFinder
{
    public readonly record struct Result(double runSeconds, double playedMinutes, int games, double? repeatAt, double? firstHeardAt);

    /// <param name="gameSeconds">How long each game lasts, drawn for each.</param>
    public static Result Play(Composition piece, double minutes, double runSeconds, Random random, Func<Random, double> gameSeconds)
    {
        var bar = SongWriter.BeatsPerBar * 60.0 / piece.bpm * Dsp.SampleRate;
        var runBars = (int)Math.Ceiling(runSeconds * Dsp.SampleRate / bar);
        var bars = new List<long>();
        var games = 0;
        while (bars.Count * bar < minutes * 60 * Dsp.SampleRate)
        {
            games++;
            var composer = new Composer(piece, random.Next());
            var gameBars = Math.Max(1, (int)(gameSeconds(random) * Dsp.SampleRate / bar));
            var hashes = new long[gameBars];
            while (true)
            {
                var at = composer.nextStart;
                var index = (int)(at / bar);
                if (index >= gameBars) break;
                if (!composer.Take(out var note, out var hz, out var instrument)) continue;
                var h = HashCode.Combine((int)(at - index * bar), note.hz * hz, (int)instrument, note.velocity, note.length);
                hashes[index] = hashes[index] * 31 + h;
            }
            bars.AddRange(hashes);
        }
        var seen = new Dictionary<string, int>();
        for (var i = 0; i + runBars <= bars.Count; i++)
        {
            var key = string.Join(",", bars.GetRange(i, runBars));
            if (seen.TryGetValue(key, out var first))
                return new Result(runBars * bar / Dsp.SampleRate, bars.Count * bar / Dsp.SampleRate / 60, games, i * bar / Dsp.SampleRate, first * bar / Dsp.SampleRate);
            seen[key] = i;
        }
        return new Result(runBars * bar / Dsp.SampleRate, bars.Count * bar / Dsp.SampleRate / 60, games, null, null);
    }
}
