namespace Plankora.ScoreServer.Tests.Web;

/// <summary>
/// Names a board may hold that must stay text on the page: markup, quotes and references, direction controls
/// (refused for new names, but rows written before that rule or imported keep them), right-to-left scripts,
/// combining marks and names far longer than a new one may be. A reader must see each exactly as it stands.
/// </summary>
public static class HostileNames
{
    public static readonly string[] All =
    [
        "<script>alert(1)</script>",
        "<img src=x onerror=alert(2)>",
        "</bdi></td></tr></table><h1>pwn",
        "\"quoted\" and 'single'",
        "Tom & Jerry &amp; &lt;",
        "<!-- open comment",
        "\u202Eesrever\u202C tail",
        "\u2066isolate never closed",
        "שלום עולם 42",
        "لاعب ممتاز",
        "Z\u0336\u0322\u031Ba\u0336l\u0338g\u0335o\u0334\u0301\u0301\u0301",
        new string('W', 32),
        string.Concat(Enumerable.Repeat("Longname", 40)),
        "🧱🔥 Plank 🟧",
    ];
}
