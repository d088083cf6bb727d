/*
 * Turns a level's goals and time limit into one English sentence, and breaks long text into lines.
 * Of asks Goal for a lower-case phrase per goal, drops a verb repeated from the goal before, joins
 * the phrases and raises the first letter at the end. This relies on each phrase starting with its
 * verb and a space. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Plankora;

/// <summary>A level's goals in a sentence, as its start card says them: "Clear 15 blue blocks and reach 150 points in 90 s".</summary>
public static class LevelGoalText
{
    public static string Of(IReadOnlyList<(ConditionPassLevelType type, int amount)> goals, int timeLimit)
    {
        var parts = new List<string>(goals.Count);
        var lastVerb = "";
        foreach (var (type, amount) in goals)
        {
            // "Clear 14 pink blocks and 9 blue blocks": a verb said once for goals in a row that share it.
            var goal = Goal(type, amount);
            // The range throws if the phrase holds no space, so a new wording in Goal must have
            // one.
            var verb = goal[..goal.IndexOf(' ', StringComparison.Ordinal)];
            parts.Add(verb == lastVerb ? goal[(verb.Length + 1)..] : goal);
            // Set even when the verb was dropped, so a third goal in a row still matches: "Clear 2
            // cobwebs, 3 ice bombs and 4 red blocks".
            lastVerb = verb;
        }
        var sb = new StringBuilder();
        for (var i = 0; i < parts.Count; i++)
        {
            if (i > 0) sb.Append(i == parts.Count - 1 ? " and " : ", ");
            sb.Append(parts[i]);
        }
        // Without goals this also gives the capital letter below a character to work on.
        if (sb.Length == 0) sb.Append("clear the board");
        if (timeLimit > 0) sb.Append(" in ").Append(timeLimit.ToString(CultureInfo.InvariantCulture)).Append(" s");
        sb[0] = char.ToUpperInvariant(sb[0]);
        return sb.ToString();
    }

    /// <summary>Breaks a sentence into lines of at most about <paramref name="width"/> characters, at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder();
        var line = 0;
        foreach (var word in text.Split(' '))
        {
            // At width 10, "Clear 15 blue" breaks before "blue", as 8 + 1 + 4 is over 10. A word
            // longer than the width stays whole on its own line.
            if (line > 0 && line + 1 + word.Length > width)
            {
                sb.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                sb.Append(' ');
                line++;
            }
            sb.Append(word);
            line += word.Length;
        }
        return sb.ToString();
    }

    /// <summary>
    /// A condition without its own arm reads as "reach" and the number.
    /// </summary>
    public static string Goal(ConditionPassLevelType type, int amount)
    {
        var n = amount.ToString(CultureInfo.InvariantCulture);
        var one = amount == 1;
        return type switch
        {
            ConditionPassLevelType.TargetScore => $"reach {n} {(one ? "point" : "points")}",
            >= ConditionPassLevelType.Block_Blue and <= ConditionPassLevelType.Block_Yellow => $"clear {n} {ColourOf(type)} {(one ? "block" : "blocks")}",
            ConditionPassLevelType.Cobweb => $"clear {n} {(one ? "cobweb" : "cobwebs")}",
            ConditionPassLevelType.BombExplore => $"defuse {n} {(one ? "bomb" : "bombs")}",
            ConditionPassLevelType.BombIce => $"clear {n} ice {(one ? "bomb" : "bombs")}",
            ConditionPassLevelType.Stone => $"break {n} {(one ? "stone" : "stones")}",
            ConditionPassLevelType.Rocket => $"set off {n} {(one ? "rocket" : "rockets")}",
            _ => $"reach {n}",
        };
    }

    /// <summary>
    /// Goal calls this only for Block_Blue to Block_Yellow; a colour added between them needs its
    /// own arm, or it reads as yellow.
    /// </summary>
    private static string ColourOf(ConditionPassLevelType type) => type switch
    {
        ConditionPassLevelType.Block_Blue => "blue",
        ConditionPassLevelType.Block_Cyan => "cyan",
        ConditionPassLevelType.Block_Green => "green",
        ConditionPassLevelType.Block_Pink => "pink",
        ConditionPassLevelType.Block_Red => "red",
        _ => "yellow",
    };
}
