namespace Plankora;

/// <summary>What is handed to the share sheet: files (with an optional MIME type), a text, and the rarely used subject, title and target.</summary>
public sealed class ShareRequest
{
    public readonly List<(string path, string? mime)> files = new();
    public string subject = "";
    public string text = "";
    public string title = "";
    public string target = "";

    public ShareRequest AddFile(string path, string? mime = null)
    {
        files.Add((path, mime));
        return this;
    }

    public ShareRequest SetText(string value)
    {
        text = value;
        return this;
    }
}
