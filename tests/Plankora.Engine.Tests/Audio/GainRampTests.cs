namespace Plankora.Engine.Tests.Audio;

/// <summary>A level change on a sounding stream moves through its samples rather than stepping them.</summary>
public sealed class GainRampTests
{
    private const int Rate = 44100;

    /// <summary>A full-scale square wave, the worst case for a step: every sample is at its peak.</summary>
    private static float[] Square(int frames)
    {
        var x = new float[frames * 2];
        for (var i = 0; i < frames; i++) x[2 * i] = x[2 * i + 1] = (i / 50) % 2 == 0 ? 1f : -1f;
        return x;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.02f, 1f)]
    public void A_new_level_is_reached_in_a_straight_line_within_ten_to_fifty_milliseconds(float from, float to)
    {
        var ramp = new GainRamp(Rate, from);
        ramp.target = to;
        var x = Square(Rate / 10);
        // Read in uneven blocks, as the device does.
        for (var at = 0; at < x.Length; at += 2 * 700) ramp.Apply(x.AsSpan(at, Math.Min(2 * 700, x.Length - at)), 2);

        var levels = new float[x.Length / 2];
        for (var i = 0; i < levels.Length; i++) levels[i] = MathF.Abs(x[2 * i]);
        var reached = Array.FindIndex(levels, l => MathF.Abs(l - to) < 1e-4f);
        Assert.InRange(reached / (double)Rate, 0.010, 0.050);
        Assert.All(levels.AsSpan(reached).ToArray(), l => Assert.Equal(to, l, 4));
        // No sample's level moves further from the last than one even share of the way.
        var share = MathF.Abs(to - from) / (0.010f * Rate);
        for (var i = 1; i < levels.Length; i++) Assert.True(MathF.Abs(levels[i] - levels[i - 1]) <= share, $"step at {i}");
        Assert.Equal(from, levels[0], 1);
    }

    [Fact]
    public void A_target_changed_mid_ramp_turns_from_where_the_level_is()
    {
        var ramp = new GainRamp(Rate, 0f);
        ramp.target = 1f;
        var x = Square(Rate / 100);
        ramp.Apply(x, 2);
        var midway = ramp.current;
        Assert.InRange(midway, 0.1f, 0.9f);
        ramp.target = 0f;
        var y = Square(Rate / 10);
        ramp.Apply(y, 2);
        Assert.InRange(MathF.Abs(y[0]), midway - 0.01f, midway);
        Assert.True(ramp.silent);
    }
}
