namespace Plankora.ScoreServer.Protocol;

/// <summary>Every answer's body. A missing <c>code</c> reads as −1, which every caller takes as a failure.</summary>
public sealed class ResponseData
{
    public int code { get; set; } = -1;
    [System.Text.Json.Serialization.JsonConverter(typeof(TextOrNumberConverter))]
    public string? msg { get; set; }
    public List<PlayerData> data { get; set; } = [];

    public static ResponseData Ok(string msg = "ok", List<PlayerData>? data = null) => new() { code = 1, msg = msg, data = data ?? [] };

    public static ResponseData No(string msg) => new() { code = 0, msg = msg };
}
