using Plankora.Engine;

namespace Plankora;

/// <summary>One of the game's own promo cards that the local ad network shows as its ads.</summary>
public sealed record AdCreative(string title, string subtitle, string action, Sprite? icon, int boardCells = 0, bool turnsMusicOn = false)
{
    /// <summary>The cards in the order the network rotates them.</summary>
    public static IReadOnlyList<AdCreative> All { get; } =
    [
        new("Try the 8x8 board", "A tighter board, quicker games", "Play 8x8", null, 8),
        new("Turn the music on", "Gentle loops while you place", "Music on", IconArt.IconMusic, turnsMusicOn: true),
        new("Beat your best", "One more line is all it takes", "Play", IconArt.IconCrown),
        new("Climb the leaderboard", "See where your best score ranks", "Rank", IconArt.IconTrophy),
        new("Clear the 10x10", "Fill rows and columns, watch them go", "Play 10x10", null, 10),
        new("Enjoying Plankora?", "A rating helps a lot", "Rate", IconArt.IconStar),
    ];
}
