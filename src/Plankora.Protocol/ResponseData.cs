namespace Plankora.Protocol;

/// <summary>Every answer's body. A missing <c>code</c> reads as −1, which every caller takes as a failure.</summary>
public sealed class ResponseData
{
    public int code { get; set; } = ResponseCode.Failed;
    [System.Text.Json.Serialization.JsonConverter(typeof(TextOrNumberConverter))]
    public string? msg { get; set; }
    public List<PlayerData> data { get; set; } = [];

    /// <summary>The replay file a replay request asked for; absent from every other answer.</summary>
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public string? replay { get; set; }

    public static ResponseData Ok(string msg = "ok", List<PlayerData>? data = null) => new() { code = ResponseCode.Ok, msg = msg, data = data ?? [] };

    public static ResponseData No(string msg) => new() { code = ResponseCode.No, msg = msg };

    public static ResponseData Failed(string msg) => new() { code = ResponseCode.Failed, msg = msg };

    public static ResponseData UnknownPlayer() => new() { code = ResponseCode.UnknownPlayer, msg = "unknown uId" };
}
