/*
 * Lets the msg of ResponseData arrive as JSON text, number or null and be held as a string; a
 * number read this way goes out again as quoted text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plankora.Protocol;

/// <summary>Reads a text field that some servers send as a bare number (a rank in <c>msg</c>); writes text.</summary>
public sealed class TextOrNumberConverter : JsonConverter<string?>
{
    /// <summary>
    /// A number keeps its characters as sent, so 1.50 becomes "1.50" with no parsing or rounding. A
    /// token split across buffer segments is only in ValueSequence, hence the two sources.
    /// </summary>
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray()),
        JsonTokenType.Null => null,
        _ => throw new JsonException($"expected text or a number, found {reader.TokenType}"),
    };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value);
    }
}
