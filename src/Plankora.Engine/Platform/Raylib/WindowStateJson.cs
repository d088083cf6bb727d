using System.Text.Json.Serialization;

namespace Plankora.Engine;

/// <summary>The window file's serializer, made at compile time: the reflection-built one costs tens of milliseconds
/// at every start and exit, and cannot run in a native build.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowState))]
internal sealed partial class WindowStateJson : JsonSerializerContext;
