namespace Plankora.ScoreServer.Web;

/// <summary>One board on the public page: a heading, an anchor id made by the server (never from input), its rows best first.</summary>
public sealed record PageBoard(string anchor, string title, IReadOnlyList<PageEntry> rows);
