using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plankora.Engine;

/// <summary>
/// window.json, read and written field by field: four numbers do not need the serializer, whose set-up cost tens
/// of milliseconds at every start and exit. The file is what the serializer wrote (camel-case names, indented).
/// Reading goes through the JSON reader (on a worker at start), so any valid way of writing the object is taken.
/// </summary>
internal static class WindowStateFile
{
    /// <summary>The remembered state, or null when the file is missing, unreadable or nonsense.</summary>
    public static WindowState? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var state = Parse(File.ReadAllBytes(path));
            return state is { IsSane: true } ? state : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes beside the target and moves over it, so a crash never leaves half a file.</summary>
    public static void Write(string path, WindowState state) => WholeFile.Write(path, Format(state));

    // Written by hand: the JSON writer's own set-up is a few milliseconds at every exit, for four numbers.
    internal static byte[] Format(WindowState state)
    {
        var nl = Environment.NewLine;
        return Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"{{{nl}  \"x\": {state.X},{nl}  \"y\": {state.Y},{nl}  \"width\": {state.Width},{nl}  \"height\": {state.Height}{nl}}}"));
    }

    /// <summary>One object of whole numbers; names it does not know are skipped, a missing one is 0.</summary>
    internal static WindowState Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var json = new Utf8JsonReader(utf8);
        if (!json.Read() || json.TokenType != JsonTokenType.StartObject) throw new JsonException("window state: not an object");
        int x = 0, y = 0, width = 0, height = 0;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            ref var field = ref x;
            if (json.ValueTextEquals("x"u8)) field = ref x;
            else if (json.ValueTextEquals("y"u8)) field = ref y;
            else if (json.ValueTextEquals("width"u8)) field = ref width;
            else if (json.ValueTextEquals("height"u8)) field = ref height;
            else
            {
                json.Read();
                json.Skip();
                continue;
            }
            json.Read();
            if (json.TokenType != JsonTokenType.Number) throw new JsonException("window state: not a number");
            field = json.GetInt32();
        }
        if (json.TokenType != JsonTokenType.EndObject) throw new JsonException("window state: not an object");
        // Nothing may follow the object (the reader throws on a second value).
        if (json.Read()) throw new JsonException("window state: more after the object");
        return new WindowState(x, y, width, height);
    }
}
