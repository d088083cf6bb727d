using System.Text.Json;
using Plankora.Protocol;
using Plankora.ScoreStore;

namespace Plankora;

/// <summary>
/// "--replay ID --server URL": fetches the replay a board row names in <c>sId</c> from the score server and plays it
/// back as a file would be. A daily's replays are given out only once its day is over.
/// </summary>
public static class ServerReplay
{
    /// <summary>Whether <paramref name="value"/> names a replay on a server rather than a file.</summary>
    public static bool IsReplayId(string value) => VerifiedBoards.IsReplayId(value) && !File.Exists(value);

    public static int Run(string server, string id, bool headless, TextWriter output, TextWriter error)
    {
        if (!ScoreServerLink.IsServerUrl(server))
        {
            error.WriteLine($"plankora: --server '{server}' is not an http or https address");
            return ExitCode.Refused;
        }
        if (Fetch(server, id, out var why) is not { } text)
        {
            error.WriteLine($"plankora: replay {id} from {server}: {why}");
            return ExitCode.Refused;
        }
        var file = Path.Combine(Path.GetTempPath(), $"plankora-replay-{id}.txt");
        File.WriteAllText(file, text);
        try
        {
            return ReplayTool.Run(file, headless, output, error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The replay's text, or null with the reason.</summary>
    public static string? Fetch(string server, string id, out string? why)
    {
        why = null;
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var body = http.GetStringAsync($"{server.TrimEnd('/')}{ScorePaths.Replay}?sId={Uri.EscapeDataString(id)}").GetAwaiter().GetResult();
            var answer = JsonSerializer.Deserialize(body, ProtocolJson.Default.ResponseData);
            if (answer is { code: ResponseCode.Ok, replay: { } text }) return text;
            why = answer?.msg ?? "no answer";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or UriFormatException)
        {
            why = e.Message;
        }
        return null;
    }
}
