/*
 * Parses an authored level text in two passes and returns a complete level record, or throws at
 * the first problem. The first pass walks the lines, collecting rules, goals, the bomb countdown
 * and the time bonus until the 'grid' line, after which each non-blank line is a row. The second
 * checks what needs the whole text, such as sizes and unused settings, and fills the matrix from
 * the characters. LevelGenerate.BuildLevels gathers the messages made by Fail and writes levels
 * only when there are none.
 */
using System.Globalization;

namespace Plankora;

/// <summary>
/// The authoring form of a level: a small text file with its rules, goals and a grid of one character per cell
/// (the format is described in Resources/Data/Levels/README.md). Read into the level record, or refused with
/// the file, the line and the problem.
/// </summary>
public static class LevelText
{
    /// <summary>Plain jewels by colour index: blue, cyan, green, pink, red, yellow.</summary>
    public const string ColourChars = "bcgpry";

    /// <summary>Special objects by their grid character.</summary>
    public static AdditionBlockType? KindOf(char c) => c switch
    {
        '+' => AdditionBlockType.RocketHorzVert,
        'x' => AdditionBlockType.RocketDiagonal,
        '@' => AdditionBlockType.BombCountdown,
        'T' => AdditionBlockType.TimeCountdown,
        '#' => AdditionBlockType.Brick,
        '*' => AdditionBlockType.Ice,
        'O' => AdditionBlockType.BombIce,
        '%' => AdditionBlockType.CobWeb,
        _ => null,
    };

    /// <summary>The colour a special block is given: fixed by its cell, so a level builds the same every time.</summary>
    public static int ColourOfSpecialCell(int x, int y) => (x * 7 + y * 3 + 1) % CampaignArt.JewelCount;

    /// <summary>
    /// Settings may come in any order but must stand before 'grid', since nothing ends the grid
    /// again. The result's matrix is indexed [x][y], with y = 0 at the bottom row.
    /// </summary>
    public static LevelDocument.CampainLevelModel Parse(string text, string file)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var logics = new List<LevelDocument.GameLogicModel>();
        var conditions = new List<LevelDocument.ConditionPassLevelModel>();
        var rows = new List<(string row, int line)>();
        // Null means the line was not given, which the grid pass needs to tell a missing countdown
        // from a set one.
        int? bomb = null, bonus = null;
        int bombLine = 0, bonusLine = 0;
        var inGrid = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            var raw = lines[i].TrimEnd();
            // Tested before the comment rule below, because '#' starts a comment among the
            // settings but is a brick in the grid. A 'goal' line placed after 'grid' would be
            // taken as a row.
            if (inGrid)
            {
                if (raw.Length == 0) continue;
                // The line number travels with the row, so that a bad cell found in the second
                // pass can still be reported where it stands.
                rows.Add((raw.Trim(), n));
                continue;
            }
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "grid":
                    if (words.Length != 1) throw Fail(file, n, "'grid' stands alone on its line; the rows follow it");
                    inGrid = true;
                    break;
                case "rule":
                    {
                        if (words.Length < 2) throw Fail(file, n, "'rule' needs a rule name");
                        // Enum.TryParse also accepts numbers, so "1" could pass as a rule; the int
                        // test refuses that and IsDefined refuses values with no name. Names must
                        // match in case.
                        if (!Enum.TryParse<GamePlayLogicType>(words[1], false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(words[1], out _))
                            throw Fail(file, n, $"unknown rule '{words[1]}'");
                        // Words after the name become the parameters: "rule LimitTime 90" gives
                        // [90], and a rule with no numbers gets an empty array.
                        var paras = new int[words.Length - 2];
                        for (var k = 2; k < words.Length; k++) paras[k - 2] = Number(file, n, words[k]);
                        if (kind == GamePlayLogicType.LimitTime && (paras.Length != 1 || paras[0] <= 0))
                            throw Fail(file, n, paras.Length == 1 ? $"the time limit must be above 0 seconds, not {paras[0]}" : "'rule LimitTime' needs one number of seconds");
                        // DataLevelMode indexes the rules by kind when it loads a level, so a kind
                        // may appear once only.
                        foreach (var l in logics)
                            if (l.gameLogicType == kind) throw Fail(file, n, $"the rule {kind} is given twice");
                        logics.Add(new LevelDocument.GameLogicModel { gameLogicType = kind, paras = paras });
                        break;
                    }
                case "goal":
                    {
                        if (words.Length < 2) throw Fail(file, n, "'goal' needs a condition name");
                        if (!Enum.TryParse<ConditionPassLevelType>(words[1], false, out var kind) || !Enum.IsDefined(kind) || int.TryParse(words[1], out _))
                            throw Fail(file, n, $"unknown condition '{words[1]}'");
                        if (words.Length < 3) throw Fail(file, n, $"the condition {kind} needs an amount");
                        if (words.Length > 3) throw Fail(file, n, $"the condition {kind} takes one amount");
                        var amount = Number(file, n, words[2]);
                        if (amount < 1) throw Fail(file, n, $"the amount of {kind} must be 1 or more, not {amount}");
                        // Goals are indexed by kind as well, so two amounts for one condition
                        // cannot both stand.
                        foreach (var c in conditions)
                            if (c.conditionType == kind) throw Fail(file, n, $"the condition {kind} is given twice");
                        conditions.Add(new LevelDocument.ConditionPassLevelModel { conditionType = kind, para = amount });
                        break;
                    }
                case "bomb":
                    if (words.Length != 2) throw Fail(file, n, "'bomb' needs one countdown");
                    bomb = Number(file, n, words[1]);
                    // Whether the countdown is used is known only after the grid is read; the line
                    // is kept for that later message.
                    bombLine = n;
                    if (bomb < 1) throw Fail(file, n, $"a bomb's countdown must be 1 or more, not {bomb}");
                    break;
                case "bonus":
                    if (words.Length != 2) throw Fail(file, n, "'bonus' needs one number of seconds");
                    bonus = Number(file, n, words[1]);
                    bonusLine = n;
                    if (bonus < 1) throw Fail(file, n, $"a time bonus must be 1 second or more, not {bonus}");
                    break;
                default:
                    throw Fail(file, n, $"unknown line '{words[0]}' (expected rule, goal, bomb, bonus or grid)");
            }
        }
        // Something absent has no line of its own, so these messages point at the last line of the
        // text.
        if (rows.Count == 0) throw Fail(file, lines.Length, "the level has no grid");
        if (conditions.Count == 0) throw Fail(file, lines.Length, "the level has no goal");
        if (conditions.Count > LevelGoalsView.MaxGoals)
            throw Fail(file, lines.Length, $"the level has {conditions.Count} goals; at most {LevelGoalsView.MaxGoals} fit above the board");
        var h = rows.Count;
        // The first row sets the width that the other rows are measured against.
        var w = rows[0].row.Length;
        if (w < 1 || w > LevelDocument.MaxSide || h > LevelDocument.MaxSide)
            throw Fail(file, rows[0].line, $"a {w} x {h} grid is not playable (sides 1..{LevelDocument.MaxSide})");

        var matrix = new LevelDocument.BlockModel[w][];
        for (var x = 0; x < w; x++)
        {
            matrix[x] = new LevelDocument.BlockModel[h];
            // Each cell needs its own object: the grid pass changes cells in place and leaves
            // those marked '.' as created here.
            for (var y = 0; y < h; y++) matrix[x][y] = new LevelDocument.BlockModel();
        }
        var usesBomb = false;
        var usesBonus = false;
        for (var r = 0; r < h; r++)
        {
            var (row, n) = rows[r];
            if (row.Length != w) throw Fail(file, n, $"the row has {row.Length} cells, the first row {w}");
            // With 8 rows, r = 0 fills y = 7 and r = 7 fills y = 0.
            var y = h - 1 - r; // the top row is written first
            for (var x = 0; x < w; x++)
            {
                var c = row[x];
                var cell = matrix[x][y];
                if (c == '.') continue;
                // The position in ColourChars is the stored block type, so 'p' gives 3; reordering
                // that string would recolour the levels.
                var colour = ColourChars.IndexOf(c, StringComparison.Ordinal);
                if (colour >= 0)
                {
                    cell.blocktype = colour;
                    continue;
                }
                if (KindOf(c) is not { } kind) throw Fail(file, n, $"unknown character '{c}' in column {x + 1}");
                var value = 0;
                // Both bomb kinds share the one countdown of the level; a cell cannot set its own.
                if (kind is AdditionBlockType.BombCountdown or AdditionBlockType.BombIce)
                {
                    usesBomb = true;
                    value = bomb ?? throw Fail(file, n, "the grid has a bomb but no 'bomb' line gives its countdown");
                }
                else if (kind == AdditionBlockType.TimeCountdown)
                {
                    usesBonus = true;
                    value = bonus ?? throw Fail(file, n, "the grid has a time bonus but no 'bonus' line gives its seconds");
                }
                // A special cell also carries a jewel colour, which the author does not choose. At
                // x = 2, y = 3 it is (14 + 9 + 1) modulo the jewel count.
                cell.blocktype = ColourOfSpecialCell(x, y);
                cell.additionType = [kind];
                // Runs parallel to additionType, one value per kind; kinds that take no number
                // store 0.
                cell.additionObjectValue = [value];
            }
        }
        // A setting that no cell uses is refused, as the grid probably lacks an object the author
        // meant to place.
        if (bomb is not null && !usesBomb) throw Fail(file, bombLine, "a 'bomb' line but no bomb in the grid");
        if (bonus is not null && !usesBonus) throw Fail(file, bonusLine, "a 'bonus' line but no time bonus in the grid");
        return new LevelDocument.CampainLevelModel
        {
            matrix = matrix,
            matrix_width = w,
            matrix_height = h,
            logicGameplays = logics.Count == 0 ? null : logics.ToArray(),
            conditions = conditions.ToArray(),
        };
    }

    /// <summary>
    /// A leading sign is accepted so that "-5" reaches the caller's range check and its clearer
    /// message. "1.5" and numbers too large for an int are refused here.
    /// </summary>
    private static int Number(string file, int line, string word) =>
        int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Fail(file, line, $"'{word}' is not a whole number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in throw expressions
    /// such as the right side of '??'.
    /// </summary>
    private static LevelFileException Fail(string file, int line, string problem) => new($"{file}:{line}: {problem}");
}
