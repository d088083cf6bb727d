/*
 * Reads a Prometheus text page into a dictionary keyed by the whole series text, name and labels
 * together, and prints what changed between two such readings. ServerScenario takes one scrape
 * before a load and one after it with TakeAsync, then hands both to PrintMoves. Request counts,
 * sums and buckets run on from the server's start, so only the subtraction isolates the load. The
 * later scrape decides which request series are listed; the earlier one is only looked up.
 */
using System.Globalization;

namespace Plankora.Bench;

/// <summary>
/// One scrape of the server's /metrics, parsed; <see cref="PrintMoves"/> tells what moved between two, as an
/// operator's dashboard would: requests and latency by endpoint and status, refusals, board sizes.
/// </summary>
internal sealed class MetricsScrape
{
    private readonly Dictionary<string, double> _series = [];

    private MetricsScrape()
    {
    }

    /// <summary>The scrape, or null from a server without /metrics (an older build, for a comparison).</summary>
    public static async Task<MetricsScrape?> TakeAsync(string baseUrl)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var response = await http.GetAsync(baseUrl + "/metrics");
        if (response.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
        var text = await response.EnsureSuccessStatusCode().Content.ReadAsStringAsync();
        var scrape = new MetricsScrape();
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            // The value follows the last space, because label values may hold spaces themselves:
            // `a_total{x="b c"} 12` is stored as 12 under `a_total{x="b c"}`. A line whose tail is
            // no number is skipped.
            var space = line.LastIndexOf(' ');
            if (space > 0 && double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) scrape._series[line[..space]] = v;
        }
        return scrape;
    }

    /// <summary>
    /// A series the scrape lacks reads as 0, so one that first appears during the load counts with
    /// its full value.
    /// </summary>
    private double this[string series] => _series.GetValueOrDefault(series);

    public static void PrintMoves(MetricsScrape? before, MetricsScrape? after)
    {
        if (before is null || after is null)
        {
            Console.WriteLine("  /metrics: this server has none");
            return;
        }
        Console.WriteLine("  /metrics, between a scrape before the load and one after it:");
        const string Requests = "plankora_http_request_duration_seconds_count{";
        foreach (var (series, value) in after._series.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (!series.StartsWith(Requests, StringComparison.Ordinal)) continue;
            var moved = value - before[series];
            if (moved <= 0) continue;
            // Cuts the name and the closing brace, leaving the bare label list. The same text then
            // builds the matching _sum and _bucket names, so the three must carry their labels in
            // one order.
            var labels = series[Requests.Length..^1];
            var histogram = "plankora_http_request_duration_seconds";
            var sum = after[$"{histogram}_sum{{{labels}}}"] - before[$"{histogram}_sum{{{labels}}}"];
            var count = moved;
            var buckets = Buckets(before, after, histogram, labels);
            var line = $"    {labels}: +{moved:N0} requests, mean {sum / Math.Max(1, count) * 1000:F3} ms";
            // Quantiles of a handful of samples say nothing.
            if (count >= 100)
                line += $", p50 ≈ {Quantile(buckets, count, 0.5) * 1000:F2} ms, p99 ≈ {Quantile(buckets, count, 0.99) * 1000:F2} ms, " +
                    $"under 3 ms {Under(buckets, 0.003, count):P2}, under 5 ms {Under(buckets, 0.005, count):P2}";
            Console.WriteLine(line);
        }
        foreach (var reason in new[] { "rate_limited", "too_large", "bad_input", "unavailable" })
        {
            var series = $"plankora_refusals_total{{reason=\"{reason}\"}}";
            Console.WriteLine($"    refusals {reason}: +{after[series] - before[series]:N0}");
        }
        foreach (var (series, value) in after._series.Where(s => s.Key.StartsWith("plankora_board_players{", StringComparison.Ordinal)).OrderBy(s => s.Key, StringComparer.Ordinal))
            Console.WriteLine($"    {series} {before[series]:N0} -> {value:N0}");
    }

    /// <summary>The histogram's cumulative buckets (upper bound, count) added between the scrapes.</summary>
    private static List<(double le, double count)> Buckets(MetricsScrape before, MetricsScrape after, string histogram, string labels)
    {
        // Expects le as the last label, directly after the others; what follows the bound is then
        // just the quote and the brace that ^2 drops.
        var prefix = $"{histogram}_bucket{{{labels},le=\"";
        var list = new List<(double, double)>();
        foreach (var (series, value) in after._series)
        {
            if (!series.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var le = series[prefix.Length..^2];
            var bound = le == "+Inf" ? double.PositiveInfinity : double.Parse(le, CultureInfo.InvariantCulture);
            list.Add((bound, value - before[series]));
        }
        // Dictionary order is no promise of bound order, and Quantile walks upwards, with +Inf
        // last.
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>A quantile as Prometheus' histogram_quantile reads it: linear within the bucket that holds it.</summary>
    private static double Quantile(List<(double le, double count)> buckets, double total, double q)
    {
        if (total <= 0) return double.NaN;
        // With buckets (0.001, 40), (0.002, 90), (+Inf, 100) and q 0.5 the rank is 50: the second
        // bucket holds it, giving 0.001 + 0.001 * 10 / 50 = 0.0012. At q 0.99 the rank lands in
        // +Inf, which has no width, so its lower bound 0.002 is returned.
        var rank = q * total;
        double lower = 0, below = 0;
        foreach (var (le, count) in buckets)
        {
            if (count >= rank)
                return double.IsPositiveInfinity(le) ? lower : lower + (le - lower) * (rank - below) / Math.Max(1, count - below);
            lower = le;
            below = count;
        }
        return lower;
    }

    /// <summary>
    /// Reads the cumulative count at exactly this bound, without interpolating, so the bound must
    /// be one of the histogram's own; with no such bucket the default tuple makes the share 0.
    /// </summary>
    private static double Under(List<(double le, double count)> buckets, double bound, double total) =>
        total <= 0 ? 0 : buckets.FirstOrDefault(b => Math.Abs(b.le - bound) < 1e-12).count / total;
}
