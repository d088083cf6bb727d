/*
 * Turns a ReminderState into indented UTF-8 JSON and back, for ReminderState.Save and Load. Write
 * walks the state top down, with WriteChannel and WriteEnum handling the nested parts. Read parses
 * the whole text, then dispatches on property names to ReadChannel and ReadSchedule, which check
 * single values through small typed helpers. A value of the wrong kind ends in a JsonException
 * built by Wrong, which Load catches and answers with a fresh state. Property names are plain
 * literals on both sides, so a rename has to be made in the writer and the reader together.
 */
using System.Globalization;
using System.Text.Json;

namespace Plankora;

/// <summary>
/// reminder.json written and read through the JSON library's plain writer and document: indented, enums by name
/// (a value without a name as its number), the repeat as "d.hh:mm:ss". The serializer's generic metadata over our
/// records and enums has no precompiled code: it cost some 400 methods compiled on the main thread, about 80 ms,
/// the first time the reminder was saved or read in a run.
/// </summary>
internal static class ReminderJson
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    public static byte[] Write(ReminderState state)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest into the stream. The
        // inner block therefore has to close before ToArray, or the JSON would come out cut short.
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteStartArray("channels");
            foreach (var c in state.channels) WriteChannel(w, c);
            w.WriteEndArray();
            if (state.scheduled is { } s)
            {
                w.WriteStartObject("scheduled");
                w.WriteString("channel", s.channel);
                w.WriteString("title", s.title);
                w.WriteString("text", s.text);
                // Written as ISO 8601. A DateTime of local kind carries its UTC offset, so reading
                // it back gives the same instant, expressed in the machine's local time.
                w.WriteString("fireTime", s.fireTime);
                // The constant "c" format does not vary by culture and is the one Span parses: a
                // daily repeat becomes "1.00:00:00". Null stands for a one-off.
                if (s.repeat is { } every) w.WriteString("repeat", every.ToString("c", CultureInfo.InvariantCulture));
                else w.WriteNull("repeat");
                w.WriteEndObject();
            }
            else w.WriteNull("scheduled");
            w.WriteStartArray("shown");
            foreach (var id in state.shown) w.WriteNumberValue(id);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteChannel(Utf8JsonWriter w, NotificationChannel c)
    {
        w.WriteStartObject();
        w.WriteString("id", c.id);
        w.WriteString("name", c.name);
        w.WriteString("description", c.description);
        WriteEnum(w, "importance", c.importance);
        w.WriteBoolean("canBypassDnd", c.canBypassDnd);
        w.WriteBoolean("canShowBadge", c.canShowBadge);
        w.WriteBoolean("enableLights", c.enableLights);
        w.WriteBoolean("enableVibration", c.enableVibration);
        if (c.vibrationPattern is { } pattern)
        {
            w.WriteStartArray("vibrationPattern");
            foreach (var ms in pattern) w.WriteNumberValue(ms);
            w.WriteEndArray();
        }
        else w.WriteNull("vibrationPattern");
        WriteEnum(w, "lockScreenVisibility", c.lockScreenVisibility);
        w.WriteEndObject();
    }

    private static void WriteEnum<TE>(Utf8JsonWriter w, string name, TE value)
        where TE : struct, Enum
    {
        // A negative index means the value has no name; its number is written instead, and Enum
        // accepts that form too, so the value survives a round trip.
        var i = EnumValues<TE>.IndexOf(value);
        if (i >= 0) w.WriteString(name, EnumValues<TE>.Names[i]);
        else w.WriteNumber(name, EnumValues<TE>.ToInt(value));
    }

    /// <summary>The state in <paramref name="json"/>. Properties it does not know are skipped, ones it lacks keep
    /// their defaults; a value of the wrong kind throws <see cref="JsonException"/>, as the file is then broken.</summary>
    public static ReminderState Read(string json)
    {
        // Elements are views into this document and die with it, so the readers copy what they
        // need into strings, numbers and arrays before returning.
        using var doc = JsonDocument.Parse(json);
        var root = Expect(doc.RootElement, JsonValueKind.Object);
        var state = new ReminderState();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // A null section fails its guard, matches no case and keeps the default, just like
                // a missing one. Names match case-sensitively. If a section is repeated, list
                // entries add up, while the last "scheduled" wins.
                case "channels" when p.Value.ValueKind != JsonValueKind.Null:
                    foreach (var c in Expect(p.Value, JsonValueKind.Array).EnumerateArray()) state.channels.Add(ReadChannel(c));
                    break;
                case "scheduled" when p.Value.ValueKind != JsonValueKind.Null:
                    state.scheduled = ReadSchedule(p.Value);
                    break;
                case "shown" when p.Value.ValueKind != JsonValueKind.Null:
                    // The kind is tested before TryGetUInt32, which throws
                    // InvalidOperationException on a non-number, and Load does not catch that.
                    // With the test, "7", -1 and 1.5 all end in a JsonException.
                    foreach (var id in Expect(p.Value, JsonValueKind.Array).EnumerateArray())
                        state.shown.Add(id.ValueKind == JsonValueKind.Number && id.TryGetUInt32(out var n) ? n : throw Wrong(id));
                    break;
            }
        }
        return state;
    }

    private static NotificationChannel ReadChannel(JsonElement e)
    {
        // Values gather in locals because the record takes them all at construction; properties
        // may then come in any order, and absent ones stay null, false or the enum's zero value.
        string? id = null, name = null, description = null;
        NotificationImportance importance = default;
        LockScreenVisibility visibility = default;
        bool bypass = false, badge = false, lights = false, vibration = false;
        long[]? pattern = null;
        foreach (var p in Expect(e, JsonValueKind.Object).EnumerateObject())
        {
            switch (p.Name)
            {
                case "id": id = Text(p.Value); break;
                case "name": name = Text(p.Value); break;
                case "description": description = Text(p.Value); break;
                case "importance": importance = Enum<NotificationImportance>(p.Value); break;
                case "canBypassDnd": bypass = Flag(p.Value); break;
                case "canShowBadge": badge = Flag(p.Value); break;
                case "enableLights": lights = Flag(p.Value); break;
                case "enableVibration": vibration = Flag(p.Value); break;
                case "vibrationPattern": pattern = Numbers(p.Value); break;
                case "lockScreenVisibility": visibility = Enum<LockScreenVisibility>(p.Value); break;
            }
        }
        return new NotificationChannel(id!, name, description, importance, bypass, badge, lights, vibration, pattern, visibility);
    }

    private static ReminderSchedule ReadSchedule(JsonElement e)
    {
        string? channel = null, title = null, text = null;
        DateTime fireTime = default;
        TimeSpan? repeat = null;
        foreach (var p in Expect(e, JsonValueKind.Object).EnumerateObject())
        {
            switch (p.Name)
            {
                case "channel": channel = Text(p.Value); break;
                case "title": title = Text(p.Value); break;
                case "text": text = Text(p.Value); break;
                // TryGetDateTime returns false for badly formed text but throws
                // InvalidOperationException for a non-string, hence the kind check first.
                case "fireTime": fireTime = p.Value.ValueKind == JsonValueKind.String && p.Value.TryGetDateTime(out var at) ? at : throw Wrong(p.Value); break;
                // Null is handled here because Span rejects it.
                case "repeat": repeat = p.Value.ValueKind == JsonValueKind.Null ? null : Span(p.Value); break;
            }
        }
        return new ReminderSchedule(channel!, title!, text!, fireTime, repeat);
    }

    private static string? Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        _ => throw Wrong(e),
    };

    private static bool Flag(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(e),
    };

    private static long[]? Numbers(JsonElement e)
    {
        // Null and an empty array stay distinct: null means no pattern, [] gives a zero-length
        // one.
        if (e.ValueKind == JsonValueKind.Null) return null;
        var array = Expect(e, JsonValueKind.Array);
        var numbers = new long[array.GetArrayLength()];
        var i = 0;
        foreach (var n in array.EnumerateArray())
            numbers[i++] = n.ValueKind == JsonValueKind.Number && n.TryGetInt64(out var v) ? v : throw Wrong(n);
        return numbers;
    }

    private static TimeSpan Span(JsonElement e) =>
        e.ValueKind == JsonValueKind.String && TimeSpan.TryParseExact(e.GetString(), "c", CultureInfo.InvariantCulture, out var span)
            ? span
            : throw Wrong(e);

    /// <summary>An enum by its name (in any case) or by its number.</summary>
    private static TE Enum<TE>(JsonElement e)
        where TE : struct, Enum
    {
        // A number outside the int range, or with a fraction, falls past both tests to the throw.
        // Digits inside a string are compared as a name, not parsed.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var number)) return EnumValues<TE>.FromInt(number);
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString();
            var names = EnumValues<TE>.Names;
            for (var i = 0; i < names.Length; i++)
                if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return EnumValues<TE>.ValueAt(i);
        }
        throw Wrong(e);
    }

    /// <summary>
    /// Returns the element so the check can sit inline before EnumerateArray, EnumerateObject or
    /// GetArrayLength, which throw InvalidOperationException on the wrong kind.
    /// </summary>
    private static JsonElement Expect(JsonElement e, JsonValueKind kind) => e.ValueKind == kind ? e : throw Wrong(e);

    /// <summary>
    /// Builds the exception without throwing, so callers can use it in throw expressions. A true
    /// among the shown ids reads "unexpected True 'true'".
    /// </summary>
    private static JsonException Wrong(JsonElement e) => new($"unexpected {e.ValueKind} '{e.GetRawText()}'");
}
