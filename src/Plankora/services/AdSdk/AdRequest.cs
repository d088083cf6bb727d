namespace Plankora;

/// <summary>What one ad load asks for; every load takes a fresh one.</summary>
public sealed class AdRequest(params string[] keywords)
{
    public IReadOnlyList<string> keywords { get; } = keywords;
}
