namespace Plankora.Engine;

/// <summary>
/// The faces a font lookup found for a window, and the atlas rasterised from the preferred one (none without a
/// face), with a line for each face skipped on the way. A class, so the worker's task for it runs on the library's shared, precompiled task code.
/// </summary>
internal sealed record PreparedFont(FontPaths fonts, FontAtlas? atlas, IReadOnlyList<string> notes);
