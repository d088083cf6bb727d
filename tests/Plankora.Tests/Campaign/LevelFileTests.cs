/*
 * Checks the XML level document from both sides: what LevelGenerate.SaveLevel writes for a parsed
 * level text, and what DataLevelMode makes of a document when it loads one. Loader feeds
 * DataLevelMode from a dictionary in memory, keyed by the same resource names the game uses, while
 * Doc and OneCell supply the XML around the detail under test. The refusal test first loads a good
 * level and then a bad one, since a failed load must leave the earlier level in place. The last
 * test leaves the made-up documents and reads the shipped levels from the output folder, comparing
 * their goals with the objects on their boards.
 */
using System.Xml.Linq;

namespace Plankora.Tests.Campaign;

/// <summary>The level document: its form, what the loader indexes, and every way a document is refused.</summary>
public class LevelFileTests
{
    /// <summary>
    /// XLinq finds a prefixed attribute by its namespace and not by its prefix, so the lookup of
    /// xsi:type needs this value.
    /// </summary>
    private static readonly XNamespace Xsi = "http://www.w3.org/2001/XMLSchema-instance";

    /// <summary>
    /// An index without a document yields null, which is how a missing level looks to the loader.
    /// Giving the same index twice would throw in ToDictionary.
    /// </summary>
    private static DataLevelMode Loader(params (int index, string text)[] docs)
    {
        var map = docs.ToDictionary(d => LevelDocument.ResourceOf(d.index), d => d.text);
        return new DataLevelMode(path => map.GetValueOrDefault(path));
    }

    /// <summary>
    /// The root declares both prefixes, so a body can use xsi:type="xsd:int" and still be
    /// well-formed.
    /// </summary>
    private static string Doc(string body) =>
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<LevelData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">" + body + "</LevelData>";

    /// <summary>
    /// The smallest consistent board: one column with one coloured cell, and a Width and Height
    /// that agree with it. Rules and conditions can be appended to it.
    /// </summary>
    private const string OneCell = "<Rows><Columns><BlockModel><BlockType>2</BlockType></BlockModel></Columns></Rows><Width>1</Width><Height>1</Height>";

    [Fact]
    public void A_3x2_level_has_three_columns_of_two_cells_and_the_second_cell_of_the_first_column_is_its_upper_left()
    {
        // The text lists rows from the top, but the document holds columns from left to right,
        // each from the bottom up. So 'r' at the top left becomes element 1 of column 0, and 'g'
        // at the bottom right becomes element 0 of column 2.
        var level = LevelText.Parse(LevelGame.Text("goal TargetScore 10", "grid", "r..", "..g"), "t");
        var xml = XDocument.Parse(LevelGenerate.SaveLevel(level));
        var columns = xml.Root!.Element("Rows")!.Elements("Columns").ToList();
        Assert.Equal(3, columns.Count);
        Assert.All(columns, c => Assert.Equal(2, c.Elements("BlockModel").Count()));
        Assert.Equal("4", columns[0].Elements("BlockModel").ElementAt(1).Element("BlockType")!.Value); // 'r' top left
        // An empty cell is stored as -1 and not left out, so a cell's position in its column is
        // also its height on the board.
        Assert.Equal("-1", columns[0].Elements("BlockModel").ElementAt(0).Element("BlockType")!.Value);
        Assert.Equal("2", columns[2].Elements("BlockModel").ElementAt(0).Element("BlockType")!.Value);
        // An empty cell holds its BlockType alone.
        Assert.Single(columns[1].Elements("BlockModel").First().Elements());

        // Reading the saved text back must give the same addressing: matrix[column][row], with row
        // 0 at the bottom.
        var loader = Loader((0, xml.ToString()));
        loader.LoadLevel(0);
        Assert.Equal(4, loader.dataLevel!.matrix![0][1].blocktype);
        Assert.Equal((3, 2), (loader.dataLevel.matrix_width, loader.dataLevel.matrix_height));
    }

    [Fact]
    public void A_bomb_cell_is_stored_as_the_format_gives_it_and_two_objects_keep_their_order()
    {
        // The "bomb 8" line gives the countdown for the '@' cell, so the 8 has to turn up as that
        // cell's object value.
        var level = LevelText.Parse(LevelGame.Text("bomb 8", "goal BombExplore 1", "grid", "@"), "t");
        var cell = XDocument.Parse(LevelGenerate.SaveLevel(level)).Root!.Element("Rows")!.Element("Columns")!.Element("BlockModel")!;
        Assert.Equal("BombCountdown", cell.Element("AdditionType")!.Value);
        var value = cell.Element("AdditionObjectValue")!;
        Assert.Equal("8", value.Value);
        Assert.Equal("xsd:int", value.Attribute(Xsi + "type")!.Value);

        // Kinds and values are separate runs of elements matched by position: TimeCountdown goes
        // with 12 and Ice with 0. Losing the order of either run would give a cell the wrong
        // countdown.
        var two = Doc("<Rows><Columns><BlockModel><BlockType>3</BlockType><AdditionType>TimeCountdown</AdditionType><AdditionType>Ice</AdditionType>" +
                      "<AdditionObjectValue xsi:type=\"xsd:int\">12</AdditionObjectValue><AdditionObjectValue xsi:type=\"xsd:int\">0</AdditionObjectValue>" +
                      "</BlockModel></Columns></Rows><Width>1</Width><Height>1</Height>");
        // The only document sits at index 4, so the load also shows that the index alone picks the
        // resource.
        var loader = Loader((4, two));
        loader.LoadLevel(4);
        var read = loader.dataLevel!.matrix![0][0];
        Assert.Equal([AdditionBlockType.TimeCountdown, AdditionBlockType.Ice], read.additionType);
        // Cast<int> throws on anything but a boxed int, so this checks the type read from xsi:type
        // as well as the numbers.
        Assert.Equal([12, 0], read.additionObjectValue!.Cast<int>());
    }

    [Fact]
    public void Rules_and_conditions_are_indexed_by_kind_and_a_second_load_replaces_the_first()
    {
        // One rule and two conditions, so that the next load has something of both kinds to
        // replace.
        var first = Doc(OneCell + "<LogicGameplays><LogicGameplay>LimitTime</LogicGameplay><Paras>90</Paras></LogicGameplays>" +
                        "<ConditionPassLevel><ConditionType>Block_Red</ConditionType><Paras>12</Paras></ConditionPassLevel>" +
                        "<ConditionPassLevel><ConditionType>Rocket</ConditionType><Paras>2</Paras></ConditionPassLevel>");
        var bare = Doc(OneCell);
        var loader = Loader((1, first), (2, bare));
        loader.LoadLevel(1);
        Assert.Equal(90, loader.timeLimit);
        // The keys keep the order in which the document lists its conditions.
        Assert.Equal([ConditionPassLevelType.Block_Red, ConditionPassLevelType.Rocket], loader.dictConditions.Keys);
        Assert.Equal(12, loader.dictConditions[ConditionPassLevelType.Block_Red].para);

        var c = loader.dictConditions[ConditionPassLevelType.Rocket];
        // Stands in for play: the reset has to undo both the count and the passed mark.
        c.progress = 2;
        c.isPassed = true;
        c.ResetProcess();
        Assert.Equal((0, false), (c.progress, c.isPassed));

        // The second document has neither rules nor conditions. Empty indexes and a time limit
        // back from 90 to 0 show that a load replaces the old content and does not merge into it.
        loader.LoadLevel(2);
        Assert.Equal(0, loader.dictLogicsGame.Count);
        Assert.Empty(loader.dictConditions.Keys);
        Assert.Equal(0, loader.timeLimit);
    }

    /// <summary>
    /// A row pairs a faulty document with a piece of the message it must cause. Rows with DOC have
    /// a valid board and a fault in their rules or conditions; rows that write out their own Rows
    /// have the fault in the board, such as a Width of 2 over a single column.
    /// </summary>
    [Theory]
    [InlineData("missing", "has no document")]
    [InlineData("<MatrixData><Width>1</Width></MatrixData>", "not a level document")]
    [InlineData("<LevelData><Rows>", "not a level document")]
    [InlineData("DOC<LogicGameplays><LogicGameplay>Sometimes</LogicGameplay></LogicGameplays>", "not a level document")]
    [InlineData("DOC<ConditionPassLevel><ConditionType>Block_Purple</ConditionType><Paras>1</Paras></ConditionPassLevel>", "not a level document")]
    [InlineData("DOC<LogicGameplays><LogicGameplay>LimitTime</LogicGameplay><Paras>60</Paras></LogicGameplays><LogicGameplays><LogicGameplay>LimitTime</LogicGameplay><Paras>30</Paras></LogicGameplays>", "rule LimitTime is given twice")]
    [InlineData("DOC<ConditionPassLevel><ConditionType>Stone</ConditionType><Paras>1</Paras></ConditionPassLevel><ConditionPassLevel><ConditionType>Stone</ConditionType><Paras>2</Paras></ConditionPassLevel>", "condition Stone is given twice")]
    [InlineData("<Rows><Columns><BlockModel><BlockType>1</BlockType></BlockModel></Columns></Rows><Width>2</Width><Height>1</Height>", "Width is 2 but there are 1 columns")]
    [InlineData("<Rows><Columns><BlockModel><BlockType>7</BlockType></BlockModel></Columns></Rows><Width>1</Width><Height>1</Height>", "colour 7")]
    [InlineData("<Rows><Columns><BlockModel><BlockType>1</BlockType><AdditionType>BombCountdown</AdditionType><AdditionObjectValue xsi:type=\"xsd:int\">0</AdditionObjectValue></BlockModel></Columns></Rows><Width>1</Width><Height>1</Height>", "countdown must be 1 or more")]
    [InlineData("<Rows><Columns><BlockModel><BlockType>1</BlockType><AdditionType>Ice</AdditionType></BlockModel></Columns></Rows><Width>1</Width><Height>1</Height>", "1 special objects but 0 values")]
    [InlineData("DOC<LogicGameplays><LogicGameplay>LimitTime</LogicGameplay><Paras>-5</Paras></LogicGameplays>", "time limit")]
    public void A_broken_document_fails_whole_and_keeps_the_level_loaded_before(string body, string problem)
    {
        // "DOC" stands for a valid one-cell board; a text that starts with its own root is used as it is.
        string? text = body switch
        {
            "missing" => null,
            _ when body.StartsWith("<MatrixData", StringComparison.Ordinal) || body.StartsWith("<LevelData", StringComparison.Ordinal) => body,
            _ => Doc(body.Replace("DOC", OneCell, StringComparison.Ordinal)),
        };
        // Level 0 is valid and has exactly one condition, so the final checks can tell whether it
        // survived the failed load.
        var docs = new List<(int, string)> { (0, Doc(OneCell + "<ConditionPassLevel><ConditionType>TargetScore</ConditionType><Paras>5</Paras></ConditionPassLevel>")) };
        // For "missing" nothing is registered at index 1, so the loader gets null.
        if (text is not null) docs.Add((1, text));
        var loader = Loader(docs.ToArray());
        loader.LoadLevel(0);
        var before = loader.dataLevel;

        var e = Assert.Throws<LevelFileException>(() => loader.LoadLevel(1));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The same object is demanded, not an equal one: a document has to be read and checked
        // completely before it takes the place of the loaded level.
        Assert.Same(before, loader.dataLevel);
        Assert.Single(loader.dictConditions.Keys);
    }

    [Fact]
    public void Every_shipped_level_reads_and_its_goals_can_be_met_with_what_its_board_holds()
    {
        // Looks in the test's own output folder, so the levels must be copied there by the build.
        // A missing file becomes null, which the loader refuses.
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources");
        var loader = new DataLevelMode(path => File.Exists(Path.Combine(folder, path + ".txt")) ? File.ReadAllText(Path.Combine(folder, path + ".txt")) : null);
        for (var i = 0; i < LevelCatalog.LevelCount; i++)
        {
            // A broken level needs no assertion of its own, as LoadLevel throws and fails the
            // test.
            loader.LoadLevel(i);
            // Counts objects, not cells: a cell holding both a countdown and ice adds one to each
            // kind, and a plain cell with no list adds nothing.
            var counts = new Dictionary<AdditionBlockType, int>();
            foreach (var column in loader.dataLevel!.matrix!)
                foreach (var cell in column)
                    foreach (var kind in cell.additionType ?? [])
                        counts[kind] = counts.GetValueOrDefault(kind) + 1;
            // Adds up several kinds, since a rocket goal is met by either sort of rocket. A kind
            // absent from the board counts as 0.
            int Has(params AdditionBlockType[] kinds) => kinds.Sum(k => counts.GetValueOrDefault(k));
            // A level without goals would pass the loop below unchecked, so it is refused here.
            Assert.NotEmpty(loader.dictConditions.Keys);
            foreach (var c in loader.dictConditions.Values)
            {
                // Colours and points come with the pieces; objects only from the board, and bricks only fall to rockets.
                var available = c.conditionType switch
                {
                    ConditionPassLevelType.Rocket => Has(AdditionBlockType.RocketHorzVert, AdditionBlockType.RocketDiagonal),
                    ConditionPassLevelType.Cobweb => Has(AdditionBlockType.CobWeb),
                    ConditionPassLevelType.BombExplore => Has(AdditionBlockType.BombCountdown),
                    ConditionPassLevelType.BombIce => Has(AdditionBlockType.BombIce),
                    ConditionPassLevelType.Stone => Has(AdditionBlockType.RocketHorzVert, AdditionBlockType.RocketDiagonal) > 0 ? Has(AdditionBlockType.Brick) : 0,
                    _ => int.MaxValue,
                };
                // A goal may ask for no more than the board offers. With four bricks but no
                // rocket, a Stone goal of 1 fails, as 0 are available; colour and score goals
                // compare with int.MaxValue and pass whatever their amount.
                Assert.True(c.para <= available, $"level {i + 1}: {c.conditionType} asks for {c.para}, the board offers {available}");
            }
        }
    }
}
