/*
 * Turns the settings file's revive choice into a ReviveType, falling back to Convert3SingleJewel
 * whenever the file, the section or the value gives no usable answer. An unreadable file or a bad
 * value is logged, while a missing setting is silent.
 */
using System.Text.Json;

namespace Plankora;

/// <summary>Which revive the second-chance offer buys: the "Revive" section's "Type" in appsettings.json beside the program.</summary>
public static class ReviveSettings
{
    public static ReviveType Load(string path, Action<string> log) => Load(SettingsFile.Read(path), log);

    public static ReviveType Load(SettingsFile file, Action<string> log)
    {
        if (file.problem is { } problem)
        {
            log($"settings: cannot read {file.path} ({problem}); the revive deals three single squares");
            return ReviveType.Convert3SingleJewel;
        }
        if (file.Section("Revive") is not { } section || !section.TryGetProperty("Type", out var type))
            return ReviveType.Convert3SingleJewel;
        // TryParse also accepts numeric text that matches no member, so IsDefined has to reject
        // it. Case matters: "convert3singlejewel" falls through to the log.
        if (type.ValueKind == JsonValueKind.String && Enum.TryParse<ReviveType>(type.GetString(), ignoreCase: false, out var t) && Enum.IsDefined(t))
            return t;
        log($"settings: Revive.Type '{type}' is not Convert3SingleJewel or Destroy5x5Matrix; using Convert3SingleJewel");
        return ReviveType.Convert3SingleJewel;
    }
}
