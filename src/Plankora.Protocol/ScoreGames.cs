namespace Plankora.Protocol;

/// <summary>The game ids of the boards the game keeps (both classic sizes share one).</summary>
public static class ScoreGames
{
    public const int Classic = 2020081401;
    public const int Bomb = 2020040503;
    public const int Time = 2020040504;
    public const int Ice = 2020060501;

    public static int[] All => [Classic, Bomb, Time, Ice];
}
