namespace Plankora;

/// <summary>
/// The modes this build's home screen can start. The stored data knows more (timed, bomb, ice, campaign);
/// a stored last mode outside this set is treated as no choice yet, so the player is asked again.
/// </summary>
public static class PlayableModes
{
    public static readonly IReadOnlyList<GameModeType> All = [GameModeType.Classic1010, GameModeType.Classic88];

    public static bool Contains(GameModeType mode) => mode is GameModeType.Classic1010 or GameModeType.Classic88;

    /// <summary>The mode spelled by <paramref name="name"/> (any letter case, never a number) when it is playable.</summary>
    public static bool TryParse(string? name, out GameModeType mode)
    {
        mode = GameModeType.None;
        foreach (var m in All)
        {
            if (!string.Equals(m.ToString(), name?.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            mode = m;
            return true;
        }
        return false;
    }
}
