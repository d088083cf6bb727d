using System.Globalization;
using System.Text.Json;

namespace Plankora;

/// <summary>
/// Ad settings: the app id, a unit id per kind and placement, and for the local ad network how long a load
/// takes and how often a request is filled. Read from the "Ads" section of appsettings.json beside the program.
/// </summary>
public sealed record AdSettings
{
    public string appId { get; init; } = AdsConfig.ID_ADMOB_ANDROID_APP;
    public string bannerId { get; init; } = AdsConfig.ID_ADMOB_ANDROID_BANNER;
    public string bannerPauseGameId { get; init; } = AdsConfig.ID_ADMOB_ANDROID_BANNER_PAUSEGAME;
    public string interstitialId { get; init; } = AdsConfig.ID_ADMOB_ANDROID_INTERSTITIAL;
    public string rewardVideoId { get; init; } = AdsConfig.ID_ADMOB_ANDROID_REWARDVIDEO;

    /// <summary>Seconds of wall-clock time a load takes.</summary>
    public float loadDelay { get; init; } = 1.5f;

    /// <summary>Share of loads that get an ad, 0 (none) to 1 (every one).</summary>
    public double fill { get; init; } = 1.0;

    /// <summary>Seconds a rewarded video runs before it grants the reward.</summary>
    public float videoSeconds { get; init; } = 5f;

    public static AdSettings Default { get; } = new();

    public const string FileName = SettingsFile.FileName;

    /// <summary>
    /// The settings in <paramref name="path"/>; defaults for what is missing. A file that cannot be read or a
    /// value out of range is reported through <paramref name="log"/> and its default is kept.
    /// </summary>
    public static AdSettings Load(string path, Action<string> log) => Load(SettingsFile.Read(path), log);

    public static AdSettings Load(SettingsFile file, Action<string> log)
    {
        if (file.problem is { } problem)
        {
            log($"settings: cannot read {file.path} ({problem}); ads use their defaults");
            return Default;
        }
        if (file.Section("Ads") is not { } ads) return Default;
        var s = Default;
        s = s with
        {
            appId = Text(ads, "AppId", s.appId),
            bannerId = Text(ads, "BannerId", s.bannerId),
            bannerPauseGameId = Text(ads, "BannerPauseGameId", s.bannerPauseGameId),
            interstitialId = Text(ads, "InterstitialId", s.interstitialId),
            rewardVideoId = Text(ads, "RewardVideoId", s.rewardVideoId),
        };
        if (Number(ads, "LoadDelaySeconds", log) is { } d)
        {
            if (d is >= 0 and <= 600) s = s with { loadDelay = (float)d };
            else log($"settings: Ads.LoadDelaySeconds {d.ToString(CultureInfo.InvariantCulture)} is outside 0..600; keeping {s.loadDelay.ToString(CultureInfo.InvariantCulture)}");
        }
        if (Number(ads, "Fill", log) is { } f)
        {
            if (IsFill(f)) s = s with { fill = f };
            else log($"settings: Ads.Fill {f.ToString(CultureInfo.InvariantCulture)} is outside 0..1; keeping {s.fill.ToString(CultureInfo.InvariantCulture)}");
        }
        if (Number(ads, "VideoSeconds", log) is { } v)
        {
            if (v is >= 1 and <= 60) s = s with { videoSeconds = (float)v };
            else log($"settings: Ads.VideoSeconds {v.ToString(CultureInfo.InvariantCulture)} is outside 1..60; keeping {s.videoSeconds.ToString(CultureInfo.InvariantCulture)}");
        }
        return s;
    }

    public static bool IsFill(double f) => f is >= 0 and <= 1;

    private static string Text(JsonElement section, string name, string fallback) =>
        section.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString()) ? v.GetString()! : fallback;

    private static double? Number(JsonElement section, string name, Action<string> log)
    {
        if (!section.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number) return v.GetDouble();
        log($"settings: Ads.{name} is not a number; keeping its default");
        return null;
    }
}
