using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>Number count-ups for the HUD, the summary and the time bar. The routines run on the hub, so they
/// keep going when the screen that started them is hidden.</summary>
public sealed class UltilEffect(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;

    public Routine EffectIncreaseText(Text text, int startValue, int targetValue, float timeEffect, int limitsplit, string fomattext, Action? actiontick)
        => gameMgr.StartCoroutine(ieIncrease(v => text.text = v, startValue, targetValue, timeEffect, limitsplit, fomattext, actiontick));

    public Routine EffectIncreaseText(TextRenderer text, int startValue, int targetValue, float timeEffect, int limitsplit, string fomattext, Action? actiontick)
        => gameMgr.StartCoroutine(ieIncrease(v => text.text = v, startValue, targetValue, timeEffect, limitsplit, fomattext, actiontick));

    /// <summary>The values a count-up shows before its final write, in order.</summary>
    public static int StepValue(int i, int steps, int startValue, int targetValue) =>
        (int)MathF.Round(i * (float)(targetValue - startValue) / steps + startValue, MidpointRounding.ToEven);

    private static IEnumerator<object?> ieIncrease(Action<string> write, int startValue, int targetValue, float timeEffect, int limitsplit, string format, Action? tick)
    {
        var steps = Math.Min(limitsplit, targetValue - startValue);
        if (steps > 0)
        {
            var wait = new WaitForSeconds(timeEffect / steps);
            for (var i = 0; i < steps; i++)
            {
                write(Format(format, StepValue(i, steps, startValue, targetValue)));
                tick?.Invoke();
                yield return wait;
            }
        }
        write(Format(format, targetValue));
    }

    private static string Format(string format, int value) =>
        format == "{0}" ? NumberText.Of(value) : string.Format(CultureInfo.InvariantCulture, format, value);
}
