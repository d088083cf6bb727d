/*
 * Sets nine dots on a circle in Build, then has Update recompute each dot's alpha from the
 * unscaled clock, keeping no animation state between frames.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>A ring of dots whose brightness runs round: the wait for the score server. Runs on real time.</summary>
public sealed class LoadingSpinner : Component
{
    private const int Dots = 9;
    private const float TurnsPerSecond = 1.1f;
    private readonly Image?[] _dots = new Image?[Dots];

    public static void Build(GameObject go)
    {
        var spinner = go.AddComponent<LoadingSpinner>();
        for (var i = 0; i < Dots; i++)
        {
            var a = MathF.Tau * i / Dots;
            var dot = UIBuild.Node($"dot_{i}", go, new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(a) * 66f, MathF.Cos(a) * 66f), new Vector2(34f, 34f));
            spinner._dots[i] = UIBuild.Image(dot, Palette.HudBest, Art.Circle);
        }
    }

    protected override void Update()
    {
        var t = (float)(world.clock.unscaledTime * TurnsPerSecond);
        for (var i = 0; i < Dots; i++)
        {
            if (_dots[i] is not { } dot) continue;
            var phase = t - (float)i / Dots;
            // Floor wraps negatives into 0 to 1 too: at t = 0 dot 0 has phase 0 and alpha 1, while
            // dot 1 goes from -1/9 to 8/9 and fades to about 0.19.
            phase -= MathF.Floor(phase);
            var k = 1f - phase;
            dot.color = dot.color.WithAlpha(0.18f + 0.82f * k * k);
        }
    }
}
