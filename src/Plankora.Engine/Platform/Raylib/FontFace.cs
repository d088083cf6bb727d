namespace Plankora.Engine;

/// <summary>One face of a font file: <see cref="Index"/> is its place in a collection, 0 for a file of one face.</summary>
public readonly record struct FontFace(string Path, int Index);
