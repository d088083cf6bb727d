using System.Text.Json.Serialization;

namespace Plankora.Protocol;

/// <summary>Generated JSON reading and writing of the protocol's bodies, shared by the server and the game's client.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(ResponseData))]
public sealed partial class ProtocolJson : JsonSerializerContext;
