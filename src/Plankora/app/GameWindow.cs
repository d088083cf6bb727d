using Plankora.Engine;

namespace Plankora;

/// <summary>What the game asks of a window: the portrait shape its screens are drawn for, and its fonts.</summary>
public static class GameWindow
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 2340;

    /// <summary>The smallest window the player can drag to, portrait or wide.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>Covers the symbols the game's texts use (★ ✓) that the others may lack.</summary>
    public static readonly FontFamily SymbolsFont = new("DejaVu Sans", ["DejaVuSans-Bold.ttf"], ["DejaVuSans.ttf"]);

    /// <summary>Best first; the last two are not our choice, but every Windows and macOS machine has one of them.</summary>
    public static readonly IReadOnlyList<FontFamily> Fonts =
    [
        new("Inter", ["Inter-Bold.ttf", "Inter-Bold.otf", "Inter-SemiBold.ttf", "Inter-SemiBold.otf"], ["Inter-Regular.ttf", "Inter-Regular.otf", "InterVariable.ttf"]),
        new("Noto Sans", ["NotoSans-Bold.ttf", "NotoSans-SemiBold.ttf"], ["NotoSans-Regular.ttf"]),
        SymbolsFont,
        new("Segoe UI", ["segoeuib.ttf", "seguisb.ttf"], ["segoeui.ttf"]),
        new("Arial", ["arialbd.ttf", "Arial Bold.ttf"], ["arial.ttf", "Arial.ttf"]),
    ];
}
