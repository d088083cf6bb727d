namespace Plankora.Tests.Spine;

/// <summary>A still screen lets the loop rest.</summary>
public sealed class RestTests
{
    [Fact]
    public void Offline_the_first_screen_comes_to_rest_once_start_up_is_over()
    {
        // No ad settings: the host reports the network unreachable, as on a machine without one.
        using var host = new GameHost();
        host.Seconds(12);
        host.Frame();
        Assert.True(host.world.IsAtRest(out _, out var awakeBy), $"still awake: {awakeBy}");
    }

    [Theory]
    [InlineData(GameModeType.Classic88)]
    [InlineData(GameModeType.Classic1010)]
    public void A_game_waiting_for_the_player_comes_to_rest_between_board_lights(GameModeType mode)
    {
        using var g = new Board.BoardGame(mode);
        g.host.Seconds(1);
        string? awakeBy = null;
        var rested = false;
        // The board light sweeps now and then; between sweeps nothing moves until the player acts.
        for (var i = 0; i < 20 * 60 && !rested; i++)
        {
            g.host.Frame();
            rested = g.host.world.IsAtRest(out _, out awakeBy);
        }
        Assert.True(rested, $"never at rest; last awake because of {awakeBy}");
    }
}
