using System.Text.Json.Serialization;

namespace Plankora;

/// <summary>The reminder state's serializer, made at compile time so a native build reads and writes it.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ReminderState))]
internal sealed partial class ReminderJson : JsonSerializerContext;
