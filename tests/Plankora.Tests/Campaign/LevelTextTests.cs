/*
 * Covers the path from authoring text to level data: LevelText.Parse for one text,
 * LevelGenerate.BuildLevels for a folder, and LevelGenerate.InsertLevel for merging two sets into
 * the final order. Parsed cells are read as matrix[column][row] with row 0 at the bottom, the
 * reverse of reading the text downwards. The folder test uses real files in a temporary directory,
 * while the merge test passes delegates in place of reading and writing.
 */
namespace Plankora.Tests.Campaign;

/// <summary>The authoring text and the level tool: bad text is named by file and line and builds nothing.</summary>
public class LevelTextTests
{
    /// <summary>
    /// Line numbers start at 1 and comment lines count. A repeated goal is reported at its second
    /// line. Faults found after the whole text is read get the number after the last line:
    /// "grid\nr\n" has two lines, so its missing goal is reported at 3.
    /// </summary>
    [Theory]
    [InlineData("goal TargetScore 10\ngrid\nrr\nr\n", 4, "the row has 1 cells, the first row 2")]
    [InlineData("goal TargetScore 10\ngrid\nrq\n", 3, "unknown character 'q'")]
    [InlineData("goal Block_Purple 3\ngrid\nr\n", 1, "unknown condition 'Block_Purple'")]
    [InlineData("rule Sometimes 3\ngoal TargetScore 10\ngrid\nr\n", 1, "unknown rule 'Sometimes'")]
    [InlineData("# a comment\ngoal Rocket\ngrid\n+\n", 2, "needs an amount")]
    [InlineData("rule LimitTime -30\ngoal TargetScore 10\ngrid\nr\n", 1, "time limit must be above 0")]
    [InlineData("bomb 0\ngoal BombExplore 1\ngrid\n@\n", 1, "countdown must be 1 or more, not 0")]
    [InlineData("goal BombExplore 1\ngrid\n@\n", 3, "no 'bomb' line")]
    [InlineData("goal Stone 1\ngoal Stone 2\ngrid\n#\n", 2, "given twice")]
    [InlineData("goal TargetScore 10\ngrid\nrrrrrrrrrrr\n", 3, "not playable")]
    [InlineData("grid\nr\n", 3, "no goal")]
    [InlineData("goal Rocket 1\ngoal Stone 1\ngoal Cobweb 1\ngoal Block_Red 1\ngoal TargetScore 9\ngrid\nr\n", 8, "at most 4 fit")]
    public void Bad_text_names_the_file_the_line_and_the_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelText.Parse(text, "Level7.txt"));
        Assert.StartsWith($"Level7.txt:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Special_characters_become_objects_with_their_values_on_blocks_coloured_by_their_cell()
    {
        // The last text row is row 0: '+', '@' and '#' become m[0][0], m[1][0] and m[2][0], and
        // ".T%" becomes row 1. The bomb and bonus lines supply the values 6 and 9.
        var level = LevelText.Parse("rule LimitTime 45\nbomb 6\nbonus 9\ngoal Rocket 1\ngrid\n.T%\n+@#\n", "t");
        var m = level.matrix!;
        Assert.Equal(AdditionBlockType.RocketHorzVert, m[0][0].additionType![0]);
        Assert.Equal((AdditionBlockType.BombCountdown, 6), (m[1][0].additionType![0], (int)m[1][0].additionObjectValue![0]));
        Assert.Equal(AdditionBlockType.Brick, m[2][0].additionType![0]);
        // A '.' cell is stored as -1, meaning no block.
        Assert.Equal(-1, m[0][1].blocktype);
        Assert.Equal((AdditionBlockType.TimeCountdown, 9), (m[1][1].additionType![0], (int)m[1][1].additionObjectValue![0]));
        Assert.Equal(AdditionBlockType.CobWeb, m[2][1].additionType![0]);
        // A special character names no colour, so the block's colour is computed from its column
        // and row.
        Assert.Equal(LevelText.ColourOfSpecialCell(1, 0), m[1][0].blocktype);
        Assert.Equal(45, level.logicGameplays!.Single().paras!.Single());
    }

    /// <summary>
    /// Level1 is valid, yet the count stays 0 because of the fault in Level2. Once Level2 is
    /// corrected, the same call builds both.
    /// </summary>
    [Fact]
    public void One_bad_level_stops_the_build_and_nothing_is_written()
    {
        var root = Directory.CreateTempSubdirectory("plankora-levels-");
        try
        {
            var source = Path.Combine(root.FullName, "Levels");
            var target = Path.Combine(root.FullName, "FinalData");
            Directory.CreateDirectory(source);
            File.WriteAllText(Path.Combine(source, "Level1.txt"), "goal TargetScore 10\ngrid\nr.\n");
            File.WriteAllText(Path.Combine(source, "Level2.txt"), "goal TargetScore 10\ngrid\nr.\n.z\n");

            var problems = LevelGenerate.BuildLevels(source, target, out var built);
            Assert.Equal(0, built);
            Assert.Contains(problems, p => p.Contains("Level2.txt:4: unknown character 'z'", StringComparison.Ordinal));
            // The target folder may exist after a failed build, as long as it holds no files.
            Assert.False(Directory.Exists(target) && Directory.EnumerateFiles(target).Any());

            File.WriteAllText(Path.Combine(source, "Level2.txt"), "goal TargetScore 10\ngrid\nr.\n.y\n");
            Assert.Empty(LevelGenerate.BuildLevels(source, target, out built));
            Assert.Equal(2, built);
            // The loader asks for paths starting with "FinalData/", which is cut off here to read
            // from the temporary folder.
            var loader = new DataLevelMode(p => File.ReadAllText(Path.Combine(target, p["FinalData/".Length..] + ".txt")));
            loader.LoadLevel(1);
            // LoadLevel(1) is the second level, and its 'y' is in the bottom row at column 1, with
            // block type 5.
            Assert.Equal(5, loader.dataLevel!.matrix![1][0].blocktype);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The 32 inserted levels and the 68 from Level0 to Level67 make up the 100 final ones.
    /// </summary>
    [Fact]
    public void The_merge_fills_every_final_level_once_and_puts_the_new_levels_where_the_table_says()
    {
        Assert.Equal(32, LevelGenerate.InsertTable.Length);
        var written = new Dictionary<int, string>();
        // TryAdd returns false for an index already present, so a second write to the same level
        // fails at once.
        LevelGenerate.InsertLevel(path => "text of " + path, (i, text) => Assert.True(written.TryAdd(i, text), $"final level {i} written twice"));
        Assert.Equal(Enumerable.Range(0, 100), written.Keys.Order());
        // These are the final places of the inserted levels. After place 57 the rest are old ones
        // shifted by 32, so place 99 takes Level67.
        int[] fresh = [1, 2, 3, 5, 6, 7, 8, 11, 12, 15, 17, 19, 20, 21, 22, 23, 24, 25, 27, 28, 29, 30, 32, 36, 37, 39, 40, 41, 48, 51, 55, 57];
        Assert.Equal(fresh, written.Where(w => w.Value.Contains("New1", StringComparison.Ordinal)).Select(w => w.Key).Order());
        Assert.Equal("text of LevelData/New1/Level1", written[1]);
        Assert.Equal("text of LevelData/Level0", written[0]);
        Assert.Equal("text of LevelData/Level67", written[99]);
        // Returning null stands for a missing input. The write callback fails the test, so the
        // inputs must be checked before the first write.
        Assert.Throws<LevelFileException>(() => LevelGenerate.InsertLevel(p => p.EndsWith("Level9", StringComparison.Ordinal) ? null : "x", (_, _) => Assert.Fail("nothing is written when an input is missing")));
    }
}
