using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Plankora.Engine;

/// <summary>Where one letter's picture lies (<see cref="Rec"/>, without the padding around it, on <see cref="Texture"/>)
/// and how it sits on the line, in pixels of the atlas's size.</summary>
internal readonly record struct Glyph(RlTexture Texture, RlRect Rec, float OffsetX, float OffsetY, float Advance);
