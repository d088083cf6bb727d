using System.Text.Json;

namespace Plankora;

/// <summary>Which revive the second-chance offer buys: the "Revive" section's "Type" in appsettings.json beside the program.</summary>
public static class ReviveSettings
{
    public static ReviveType Load(string path, Action<string> log)
    {
        if (!File.Exists(path)) return ReviveType.Convert3SingleJewel;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("Revive", out var section) || section.ValueKind != JsonValueKind.Object
                || !section.TryGetProperty("Type", out var type))
                return ReviveType.Convert3SingleJewel;
            if (type.ValueKind == JsonValueKind.String && Enum.TryParse<ReviveType>(type.GetString(), ignoreCase: false, out var t) && Enum.IsDefined(t))
                return t;
            log($"settings: Revive.Type '{type}' is not Convert3SingleJewel or Destroy5x5Matrix; using Convert3SingleJewel");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log($"settings: cannot read {path} ({e.Message}); the revive deals three single squares");
        }
        return ReviveType.Convert3SingleJewel;
    }
}
