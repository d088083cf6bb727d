namespace Plankora.Engine;

/// <summary>One face of a font file: <see cref="Index"/> is its place in a collection, 0 for a file of one face. A
/// class, so the rasteriser's lists and sets of faces run on the library's shared, precompiled code.</summary>
public sealed record FontFace(string Path, int Index);
