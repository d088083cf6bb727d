namespace Plankora.ScoreStore;

/// <summary>
/// The replay a verified score is kept with: its id (the hexadecimal start of its SHA-256, what rows carry in
/// <c>sId</c>), the rule stream's start state it played from as text, and the file as it came.
/// </summary>
public sealed record KeptReplay(string id, string start, byte[] body);
