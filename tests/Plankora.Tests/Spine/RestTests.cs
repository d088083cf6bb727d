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
}
