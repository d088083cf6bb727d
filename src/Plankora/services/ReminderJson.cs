using System.Text.Json.Serialization;

namespace Plankora;

/// <summary>reminder.json's serializer, made at compile time: the reflection-built one cost its set-up on the main
/// thread at every start, and cannot run in a native build. Same format: indented, enums by name.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ReminderState))]
internal sealed partial class ReminderJson : JsonSerializerContext;
