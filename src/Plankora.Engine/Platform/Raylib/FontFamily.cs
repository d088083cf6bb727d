namespace Plankora.Engine;

/// <summary>A font family the game would like, by its fontconfig name and the file names it ships under
/// (for machines without fontconfig).</summary>
public sealed record FontFamily(string Name, string[] BoldFiles, string[] RegularFiles);
