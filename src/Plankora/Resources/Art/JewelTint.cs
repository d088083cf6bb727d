using Plankora.Engine;

namespace Plankora;

/// <summary>The six tones of one jewel colour, from its rim to its highlight.</summary>
public readonly record struct JewelTint(Color rim, Color shade, Color mid, Color light, Color deep, Color highlight)
{
    /// <summary>The classic modes' one jewel.</summary>
    public static JewelTint Amber => new(Palette.BlockRim, Palette.BlockShade, Palette.BlockAmber, Palette.BlockLight, Palette.BlockDeep, Palette.BlockHighlight);

    /// <summary>A jewel in the tones of one base colour, shaded the way the amber one is.</summary>
    public static JewelTint Of(Color mid, Color highlight) => new(
        Color.Lerp(mid, Color.black, 0.62f), Color.Lerp(mid, Color.black, 0.3f), mid,
        Color.Lerp(mid, Color.white, 0.38f), Color.Lerp(mid, Color.black, 0.14f), highlight);
}
