/*
 * Compares XMLSerializerUltil with the framework's XmlSerializer, which serves as the oracle:
 * expected results are computed by it and not written down. For writing, the two texts must be
 * equal. For reading, OracleRead and OurRead each turn a text into a string, either a dump of the
 * record or "fails", and the strings must match. The inputs are records built in code, the shipped
 * level files, documents typed by hand and randomly damaged copies. The last two tests stand
 * apart: they check our own error messages and the records that the writer refuses.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Level = Plankora.LevelDocument.CampainLevelModel;

namespace Plankora.Tests.SaveGame;

/// <summary>
/// The record XML against XmlSerializer, which wrote every stored game and level file there is: the same text
/// for the same record, and the same record (or a failure for both) from the same text.
/// </summary>
public sealed class RecordXmlOracleTests
{
    /// <summary>
    /// Held in static fields because building an XmlSerializer generates code for the type, which
    /// is too slow to repeat for each document and each round of damage.
    /// </summary>
    private static readonly XmlSerializer GameSerializer = new(typeof(GameModeSaveModel));
    private static readonly XmlSerializer LevelSerializer = new(typeof(Level));

    /// <summary>
    /// With these settings a document type declaration raises an XmlException, which counts as
    /// "fails". Comments and processing instructions are skipped before the serializer sees them,
    /// so our reader has to pass over them too, even in the middle of a number.
    /// </summary>
    private static readonly XmlReaderSettings OracleReading = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>
    /// Begins with a space so that it can follow an element name directly, as in
    /// &lt;MatrixData{Ns}&gt;. Documents that use the xsi or xsd prefix need it, because an
    /// undeclared prefix on an attribute is an XML error in itself.
    /// </summary>
    private const string Ns = " xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"";

    /// <summary>
    /// The layout is fixed here: two spaces per level and "\n" on each platform. Writing through a
    /// StringWriter also makes the XML declaration name utf-16, so that is what our writer has to
    /// put there as well.
    /// </summary>
    private static string OracleText(XmlSerializer serializer, object record)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        // The writer buffers, so it has to be closed by the end of this block before the text is
        // taken from the StringWriter below.
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, IndentChars = "  ", NewLineChars = "\n" }))
            serializer.Serialize(writer, record);
        return text.ToString();
    }

    /// <summary>What a text reads as: the record, every field of it spelled out, or "fails".</summary>
    private static string OracleRead(XmlSerializer serializer, string text)
    {
        // Both exception types become the same word, so only the fact of failure is compared, not
        // the message. A null record counts as a failure too. Nothing reads on after Deserialize
        // returns, so what follows the root element matters only as far as the serializer itself
        // looks at it.
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), OracleReading);
            return serializer.Deserialize(reader) is { } record ? Dump(record) : "fails";
        }
        catch (InvalidOperationException)
        {
            return "fails";
        }
        catch (XmlException)
        {
            return "fails";
        }
    }

    private static string OurRead<T>(string text) where T : class
    {
        // Only InvalidDataException is taken as a refusal. Any other exception from our reader
        // goes through and fails the test, even for a text that XmlSerializer refuses as well,
        // which holds the reader to that one exception type for bad input.
        try
        {
            return Dump(XMLSerializerUltil.DeserializeXML<T>(text));
        }
        catch (InvalidDataException)
        {
            return "fails";
        }
    }

    /// <summary>Every field, private ones too (what the reader marked as met), nested records and arrays in full.
    /// A special object's value that is not a whole number is only that: no caller takes it.</summary>
    private static string Dump(object? value)
    {
        var text = new StringBuilder();
        Dump(value, text, inObject: false);
        return text.ToString();
    }

    /// <summary>
    /// Appends one value and calls itself for what lies inside. The order of the cases counts: null
    /// and int are taken before the inObject case, which would otherwise swallow the int. With
    /// inObject set, the int 5 gives "int 5", while the string "5" gives "not a number", so the two
    /// stay apart.
    /// </summary>
    private static void Dump(object? value, StringBuilder text, bool inObject)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case int number:
                text.Append(inObject ? "int " : "").Append(number.ToString(CultureInfo.InvariantCulture));
                return;
            case object when inObject:
                text.Append("not a number");
                return;
            case string or bool or uint or Enum:
                // The invariant culture keeps the dump independent of the machine's regional
                // settings, as it does for the ints above.
                text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
            case IList list:
                var objects = list is object[];
                text.Append('[');
                foreach (var item in list)
                {
                    Dump(item, text, objects);
                    text.Append(", ");
                }
                text.Append(']');
                return;
        }
        text.Append(value.GetType().Name).Append(" {");
        // Fields are found by reflection, so one added to the record type enters the comparison
        // without a change here. Both sides are dumped by this same method in the same process, so
        // names and layout cannot cause a difference of their own.
        foreach (var field in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            text.Append(' ').Append(field.Name).Append(": ");
            Dump(field.GetValue(value), text, inObject: false);
        }
        text.Append(" }");
    }

    /// <summary>
    /// Only names are passed as theory data. The test looks up the builder by name, which gives
    /// each case a readable title and keeps the records themselves out of test discovery.
    /// </summary>
    public static TheoryData<string> GameRecords() => [.. Games.Keys];

    public static TheoryData<string> LevelRecords() => [.. Levels.Keys];

    /// <summary>
    /// Each entry is a function, so each use gets a new record and nothing one serializer does to
    /// it can reach the other. The cases aim at the edges of the form: null and empty lists at
    /// several depths, the limits of int, and deal words above int.MaxValue. For example, 1u
    /// &lt;&lt; 31 is 2147483648, which fits a uint but not an int.
    /// </summary>
    private static readonly Dictionary<string, Func<GameModeSaveModel>> Games = new()
    {
        ["new"] = () => new GameModeSaveModel(),
        ["10 x 10 game"] = () => SaveGameSamples.Game(10, 10, 1),
        ["8 x 8 game"] = () => SaveGameSamples.Game(8, 8, 9),
        ["every special object, alone and all on one block"] = () => new GameModeSaveModel
        {
            matrix =
            [
                [.. Enum.GetValues<AdditionBlockType>().Select((k, i) => new BlockModel { blocktype = i % 6, additionType = [k], additionObjectValue = [i] })],
                [new BlockModel { blocktype = 5, additionType = Enum.GetValues<AdditionBlockType>(), additionObjectValue = [.. Enum.GetValues<AdditionBlockType>().Select(k => (object)(int)k)] }],
            ],
            isDataAvailable = true,
        },
        ["odd and big numbers"] = () => new GameModeSaveModel
        {
            matrix = [[new BlockModel { blocktype = int.MinValue, additionType = [AdditionBlockType.BombCountdown], additionObjectValue = [int.MaxValue] }]],
            groupBlocks = [new GroupBlockModel { indexBar = int.MaxValue, blockType = -7, matrixShape = [[TileStatus.Empty, TileStatus.Available]] }],
            timeRemain = -1,
            currentScore = int.MaxValue,
            remainRevive = int.MinValue,
            dealRandom = [0, uint.MaxValue, 1u << 31, 42],
        },
        ["absent parts"] = () => new GameModeSaveModel
        {
            matrix = [null!, [], [null!, new BlockModel { additionType = [], additionObjectValue = [null!, 4] }]],
            groupBlocks = [null!, new GroupBlockModel { matrixShape = [null!, [], [TileStatus.Available]] }, new GroupBlockModel { matrixShape = [] }],
        },
        ["empty lists"] = () => new GameModeSaveModel { matrix = [], groupBlocks = [], dealRandom = [] },
    };

    /// <summary>
    /// In "every rule and condition" the parameter list grows with the position of the rule: the
    /// first has null, the second [-1], the fourth [-1, 0, 1]. Absent, single and longer lists are
    /// thus all covered, along with a negative number. All members of both enums are taken, so a
    /// new one is tested as soon as it is defined.
    /// </summary>
    private static readonly Dictionary<string, Func<Level>> Levels = new()
    {
        ["new"] = () => new Level(),
        ["every rule and condition"] = () => new Level
        {
            matrix = [[new LevelDocument.BlockModel { blocktype = 0 }]],
            matrix_width = 1,
            matrix_height = 1,
            logicGameplays = [.. Enum.GetValues<GamePlayLogicType>().Select((t, i) => new LevelDocument.GameLogicModel { gameLogicType = t, paras = i == 0 ? null : [.. Enumerable.Range(-1, i)] })],
            conditions = [.. Enum.GetValues<ConditionPassLevelType>().Select((t, i) => new LevelDocument.ConditionPassLevelModel { conditionType = t, para = i * 7, progress = 3, isPassed = true })],
        },
        ["special objects and absent parts"] = () => new Level
        {
            matrix =
            [
                [new LevelDocument.BlockModel(), new LevelDocument.BlockModel { blocktype = 3, additionType = [AdditionBlockType.TimeCountdown, AdditionBlockType.Ice], additionObjectValue = [12, 0] }],
                [null!, new LevelDocument.BlockModel { additionType = [] }],
                null!,
            ],
            matrix_width = int.MinValue,
            matrix_height = int.MaxValue,
            logicGameplays = [null!, new LevelDocument.GameLogicModel { paras = [] }],
            conditions = [null!, new LevelDocument.ConditionPassLevelModel()],
        },
    };

    [Theory]
    [MemberData(nameof(GameRecords))]
    public void A_stored_game_is_written_as_XmlSerializer_writes_it_and_reads_back_the_same(string name) =>
        WrittenAndReadAsXmlSerializerDoes(GameSerializer, Games[name]);

    [Theory]
    [MemberData(nameof(LevelRecords))]
    public void A_level_is_written_as_XmlSerializer_writes_it_and_reads_back_the_same(string name) =>
        WrittenAndReadAsXmlSerializerDoes(LevelSerializer, Levels[name]);

    private static void WrittenAndReadAsXmlSerializerDoes<T>(XmlSerializer oracle, Func<T> record) where T : class
    {
        // The builder is called once for each writer. Because the texts are compared first, the
        // reading check below works on a text known to be exactly what XmlSerializer writes.
        var text = XMLSerializerUltil.SerializeXML(record());
        Assert.Equal(OracleText(oracle, record()), text);
        // The two reads are compared with each other and not with the record that was written.
        // Where the form cannot keep a distinction, the record may come back changed, and that is
        // accepted as long as XmlSerializer returns the same.
        Assert.Equal(OracleRead(oracle, text), OurRead<T>(text));
    }

    [Fact]
    public void Every_shipped_level_file_reads_as_XmlSerializer_reads_it_and_is_written_back_as_it_stands()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "FinalData"), "Level*.txt");
        // Without this a wrong path or pattern that finds no files would let the loop, and so the
        // test, pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var read = OurRead<Level>(text);
            // Checked on its own first, since two failures would agree in the comparison below,
            // and a shipped level that neither reader can read must not pass.
            Assert.True(read != "fails", file);
            Assert.True(OracleRead(LevelSerializer, text) == read, file);
            // Reading and writing again must reproduce the file exactly. Line breaks at its very
            // end are the only difference let through, because the writer puts none after the root
            // element.
            Assert.True(text.TrimEnd('\n') == XMLSerializerUltil.SerializeXML(XMLSerializerUltil.DeserializeXML<Level>(text)), file);
        }
    }

    /// <summary>Documents written by hand or by other writers: order, repeats, absent and unknown parts, the
    /// xsi attributes, texts around values, what stands after the root. Each reads as XmlSerializer reads it.</summary>
    public static TheoryData<string> Documents() =>
    [
        "<MatrixData><CurrentScore>1</CurrentScore><CurrentScore>2</CurrentScore></MatrixData>",
        "<MatrixData><Rows><Columns/></Rows><Rows><Columns/><Columns/></Rows></MatrixData>",
        "<MatrixData><Rows/><GroupBlocks/><GroupBlocks><Rows></Rows></GroupBlocks></MatrixData>",
        $"<MatrixData{Ns}><Rows xsi:nil=\"true\"/></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns/></Rows><Rows xsi:nil=\"true\"/></MatrixData>",
        $"<MatrixData{Ns}><Rows xsi:nil=\"1\"><Columns/></Rows><Rows xsi:nil=\"false\"><Columns/></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows xsi:nil=\"yes\"><Columns/></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows xsi:null=\"true\"><Columns/></Rows></MatrixData>",
        "<MatrixData><Rows xmlns:n=\"http://www.w3.org/2000/10/XMLSchema-instance\" n:nil=\"true\"><Columns/></Rows></MatrixData>",
        "<MatrixData><Rows xmlns:n=\"http://www.w3.org/2000/10/XMLSchema-instance\" n:null=\"true\"><Columns/></Rows></MatrixData>",
        "<MatrixData><Rows xmlns:n=\"http://www.w3.org/1999/XMLSchema-instance\" n:null=\"1\"><Columns/></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns xsi:nil=\"true\"/><Columns xsi:nil=\"true\">x<BlockModel/></Columns><Columns xsi:nil=\"no\"/></Rows></MatrixData>",
        $"<MatrixData{Ns}><GroupBlocks xsi:nil=\"true\"><IndexInBar>3</IndexInBar></GroupBlocks><GroupBlocks xsi:nil=\"yes\"/></MatrixData>",
        $"<MatrixData{Ns}><GroupBlocks><Rows><Columns><TileStatus xsi:nil=\"true\"/></Columns></Rows></GroupBlocks></MatrixData>",
        "<MatrixData><GroupBlocks><Rows><Columns><TileStatus> Empty </TileStatus></Columns></Rows></GroupBlocks></MatrixData>",
        "<MatrixData><GroupBlocks><Rows><Columns><TileStatus>Empty<!--c--></TileStatus><BlockModel/></Columns></Rows></GroupBlocks></MatrixData>",
        $"<MatrixData{Ns}><CurrentScore xsi:nil=\"true\"/></MatrixData>",
        $"<MatrixData{Ns}><CurrentScore xsi:nil=\"true\" xsi:type=\"Foo\">5</CurrentScore></MatrixData>",
        "<MatrixData><CurrentScore/></MatrixData>",
        "<MatrixData><CurrentScore> +4 </CurrentScore><TimeRemain>\t-0\n</TimeRemain></MatrixData>",
        "<MatrixData><CurrentScore>\u00a04</CurrentScore></MatrixData>",
        "<MatrixData><CurrentScore>٣</CurrentScore></MatrixData>",
        "<MatrixData><CurrentScore><![CDATA[4]]>&#50;<?pi x?></CurrentScore></MatrixData>",
        "<MatrixData><CurrentScore>4<b/></CurrentScore></MatrixData>",
        "<MatrixData><CurrentScore>2147483648</CurrentScore></MatrixData>",
        "<MatrixData><DataAvailable> 1 </DataAvailable><RemainRevive>1</RemainRevive></MatrixData>",
        "<MatrixData><DataAvailable>True</DataAvailable></MatrixData>",
        "<MatrixData><DealRandom>4294967295</DealRandom><CurrentScore>3</CurrentScore><DealRandom>0</DealRandom></MatrixData>",
        "<MatrixData><DealRandom>-1</DealRandom></MatrixData>",
        "<MatrixData><DealRandom>4294967296</DealRandom></MatrixData>",
        "<MatrixData><Rows><Columns><BlockModel><AdditionType>Ice</AdditionType><BlockType>3</BlockType><BlockType>4</BlockType><AdditionType>CobWeb</AdditionType></BlockModel></Columns></Rows></MatrixData>",
        "<MatrixData><Rows><Columns><BlockModel><AdditionType>ice</AdditionType></BlockModel></Columns></Rows></MatrixData>",
        "<MatrixData><Rows><Columns><BlockModel><AdditionType>Ice Brick</AdditionType></BlockModel></Columns></Rows></MatrixData>",
        "<MatrixData><Rows><Columns><BlockModel><AdditionType/></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel xsi:type=\"BlockModel\"/><BlockModel xsi:nil=\" true \"><BlockType>3</BlockType></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel xsi:type=\"Foo\"/></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel xsi:type=\"xsd:BlockModel\"/></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel xsi:type=\"q:BlockModel\"/></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel xsi:nil=\"true\" xsi:type=\"Foo\"/></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel xsi:nil=\"yes\"/></Columns></Rows></MatrixData>",
        "<MatrixData><Rows><Columns><BlockModel xmlns:n=\"http://www.w3.org/1999/XMLSchema-instance\" n:type=\"Foo\"/></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns} xsi:type=\"GameModeSaveModel\"><CurrentScore>1</CurrentScore></MatrixData>",
        $"<MatrixData{Ns} xsi:type=\"MatrixData\"/>",
        $"<MatrixData{Ns} xsi:nil=\"yes\"/>",
        $"<MatrixData{Ns}><GroupBlocks xsi:type=\"GroupBlockModel\"/><GroupBlocks xsi:type=\"BlockModel\"/></MatrixData>",
        $"<MatrixData{Ns}><Rows xsi:type=\"Foo\"><Columns xsi:type=\"Foo\"/></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:type=\"xsd:int\"> 5 </AdditionObjectValue><AdditionObjectValue>5</AdditionObjectValue><AdditionObjectValue xsi:type=\"xsd:inu\">5</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:type=\"q:int\" xmlns:q=\"http://www.w3.org/2001/XMLSchema\">5</AdditionObjectValue><AdditionObjectValue xsi:type=\"int\">6</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        "<MatrixData><Rows><Columns><BlockModel><AdditionObjectValue xmlns:i=\"http://www.w3.org/2000/10/XMLSchema-instance\" xmlns:s=\"http://www.w3.org/1999/XMLSchema\" i:type=\"s:int\">5</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:nil=\"true\"/><AdditionObjectValue xsi:nil=\"yes\" xsi:type=\"xsd:int\">5</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:nil=\"true\" xsi:type=\"xsd:int\"/></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:type=\"xsd:int\">5x</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:type=\"xsd:int\">5<a/></AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:type=\"q:int\">5</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        $"<MatrixData{Ns}><Rows><Columns><BlockModel><AdditionObjectValue xsi:type=\" xsd:int\">5</AdditionObjectValue></BlockModel></Columns></Rows></MatrixData>",
        "<MatrixData><CurrentScore xmlns=\"urn:x\">5</CurrentScore><Rows xmlns=\"urn:x\"/><TimeRemain a=\"1\">2</TimeRemain></MatrixData>",
        "<MatrixData xmlns=\"urn:x\"/>",
        "<MatrixData z=\"1\">hello<CurrentScore>5</CurrentScore><U><Rows><Columns/></Rows></U>there</MatrixData>",
        "<MatrixData><Rows>hi<Columns>yo<BlockModel/>x<Other/></Columns><Other/></Rows></MatrixData>",
        "<!--c--><?pi x?> <MatrixData><CurrentScore>5</CurrentScore></MatrixData>",
        "<MatrixData/><<",
        "<MatrixData/>\n<<",
        "<MatrixData/><x/>",
        "<MatrixData></MatrixData>abc",
        "<MatrixData><CurrentScore>5</CurrentScore></MatrixData>\n<!-- a comment --><x",
        "<LevelData><CurrentScore>1</CurrentScore></LevelData>",
        "<MatrixData><Rows><Columns>",
        "",
    ];

    /// <summary>
    /// The rows carry no expected outcome, so a new document needs only its text. Several stand
    /// just at or past a limit: 2147483648 is one more than an int holds, 4294967295 is the largest
    /// uint and 4294967296 is one too many.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_reads_as_XmlSerializer_reads_it(string doc) =>
        Assert.Equal(OracleRead(GameSerializer, doc), OurRead<GameModeSaveModel>(doc));

    /// <summary>
    /// The same approach for the level form: repeated elements, parameters placed before and after
    /// the element they belong with, xsi attributes in single quotes, and enum names and numbers.
    /// The last row is the root of a stored game, handed to the level reader.
    /// </summary>
    public static TheoryData<string> LevelDocuments() =>
    [
        "<LevelData><Width>1</Width><Width>2</Width><LogicGameplays><Paras>1</Paras><LogicGameplay>LimitTime</LogicGameplay><Paras>2</Paras><LogicGameplay>Normal</LogicGameplay></LogicGameplays></LevelData>",
        "<LevelData><ConditionPassLevel><Paras>1</Paras><Paras>2</Paras></ConditionPassLevel><Height>3</Height><ConditionPassLevel/></LevelData>",
        "<LevelData xmlns:xsi='http://www.w3.org/2001/XMLSchema-instance'><Rows><Columns><BlockModel/><BlockModel xsi:nil='true'/></Columns></Rows></LevelData>",
        "<LevelData xmlns:xsi='http://www.w3.org/2001/XMLSchema-instance' xsi:type='CampainLevelModel'><LogicGameplays xsi:type='GameLogicModel'/><ConditionPassLevel xsi:type='ConditionPassLevelModel'/></LevelData>",
        "<LevelData xmlns:xsi='http://www.w3.org/2001/XMLSchema-instance'><LogicGameplays xsi:type='ConditionPassLevelModel'/></LevelData>",
        "<LevelData><LogicGameplays><LogicGameplay>Sometimes</LogicGameplay></LogicGameplays></LevelData>",
        "<LevelData><ConditionPassLevel><ConditionType>Block_Purple</ConditionType></ConditionPassLevel></LevelData>",
        "<LevelData><ConditionPassLevel><ConditionType>11</ConditionType></ConditionPassLevel></LevelData>",
        "<MatrixData/>",
    ];

    [Theory]
    [MemberData(nameof(LevelDocuments))]
    public void A_level_document_reads_as_XmlSerializer_reads_it(string doc) =>
        Assert.Equal(OracleRead(LevelSerializer, doc), OurRead<Level>(doc));

    /// <summary>Damaged copies of a stored game and of level files (torn, bits flipped, elements dropped, repeated
    /// or moved, numbers swapped for odd ones) read as XmlSerializer reads them. PLANKORA_FUZZ_COUNT raises the count.</summary>
    [Fact]
    public void Damaged_documents_read_as_XmlSerializer_reads_them()
    {
        // An unset, unreadable, zero or negative value falls back to 1500 rounds.
        var count = int.TryParse(Environment.GetEnvironmentVariable("PLANKORA_FUZZ_COUNT"), out var n) && n > 0 ? n : 1500;
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", "FinalData");
        // The flag chooses the serializer and the record type for the round. The texts are split
        // into lines because Mutate and Move work on whole lines, and the form puts about one
        // element on each.
        var bases = new (bool level, string[] lines)[]
        {
            (false, SaveGameSamples.Text(8, 8, 4).Split('\n')),
            (false, XMLSerializerUltil.SerializeXML(Games["absent parts"]()).Split('\n')),
            (true, File.ReadAllText(Path.Combine(folder, "Level7.txt")).Split('\n')),
            (true, File.ReadAllText(Path.Combine(folder, "Level42.txt")).Split('\n')),
        };
        // The fixed seed makes a failing round repeatable. A higher count continues the same
        // sequence, so the first 1500 rounds stay as they were.
        var random = new Random(1224);
        var failed = 0;
        for (var i = 0; i < count; i++)
        {
            // The four bases take turns, which gives each of them 375 of the 1500 rounds.
            var (level, lines) = bases[i % bases.Length];
            // Draws 0 to 5. The first five are cast to SaveGameFuzzTests.Damage, so this depends
            // on how that enum is numbered; 5 goes to Move, which is defined here.
            var kind = random.Next(6);
            var text = kind < 5 ? SaveGameFuzzTests.Mutate(lines, (SaveGameFuzzTests.Damage)kind, random) : Move(lines, random);
            var expected = OracleRead(level ? LevelSerializer : GameSerializer, text);
            var actual = level ? OurRead<Level>(text) : OurRead<GameModeSaveModel>(text);
            // The damaged text is given in full so that it can be added to the documents above as
            // a case of its own. Only the two dumps are shortened.
            if (expected != actual) Assert.Fail($"#{i}: XmlSerializer reads {Cut(expected)}, ours {Cut(actual)}, from:\n{text}");
            // Past the check above both readers agree, so this counts the texts that both of them
            // refuse.
            if (actual == "fails") failed++;
        }
        // Both outcomes must occur, or the damage tests nothing.
        Assert.InRange(failed, count / 10, count - count / 10);
    }

    private static string Cut(string text) => text.Length > 300 ? text[..300] + "..." : text;

    /// <summary>One line moved elsewhere: elements out of their written order, or into another element.</summary>
    private static string Move(string[] lines, Random random)
    {
        var list = lines.ToList();
        // Leaves the first two lines, the XML declaration and the opening root tag, and the last
        // line where they are. With 10 lines the index runs from 2 to 8. The text needs at least
        // four lines, or the second draw would get a negative bound.
        var from = 2 + random.Next(list.Count - 3);
        var line = list[from];
        list.RemoveAt(from);
        // The list is one shorter now, so the range shrinks with it: from 10 lines, 9 remain and
        // the target is 2 to 7. The line may land where it came from, which leaves the text
        // undamaged.
        list.Insert(2 + random.Next(list.Count - 3), line);
        return string.Join('\n', list);
    }

    [Theory]
    [InlineData("<LevelData><CurrentScore>1</CurrentScore></LevelData>", "line 1, column 2: <LevelData> was not expected")]
    [InlineData("<MatrixData>\n  <CurrentScore>12x</CurrentScore>\n</MatrixData>", "line 2, column 4: <CurrentScore> '12x' is not a whole number")]
    [InlineData("<MatrixData><Rows><Columns><BlockModel><AdditionType>Lava</AdditionType></BlockModel></Columns></Rows></MatrixData>", "column 41: <AdditionType> 'Lava' is not a valid value for AdditionBlockType")]
    [InlineData("<MatrixData><DealRandom>-1</DealRandom></MatrixData>", "<DealRandom> '-1' is not a whole number from 0 up")]
    [InlineData("<MatrixData>\n<CurrentScore>1</CurrentScore>", "not closed: MatrixData. Line 2, position 31")]
    public void A_failure_says_where_and_what(string doc, string message)
    {
        // Broken XML and well-formed XML with unusable content arrive as the same exception type,
        // so a caller has one type to catch.
        var e = Assert.Throws<InvalidDataException>(() => XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(doc));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_the_form_cannot_hold_is_not_written()
    {
        // A cast can produce an enum value with no name, and the form stores kinds by name, so
        // there is nothing to write for 42.
        var undefinedKind = new GameModeSaveModel { matrix = [[new BlockModel { additionType = [(AdditionBlockType)42] }]] };
        // The string "7" looks like a number but is refused by its type: the value is not
        // converted on the way out.
        var textValue = new GameModeSaveModel { matrix = [[new BlockModel { additionObjectValue = ["7"] }]] };
        Assert.Contains("'42' is not a valid value", Assert.Throws<InvalidOperationException>(() => XMLSerializerUltil.SerializeXML(undefinedKind)).Message);
        Assert.Contains("only whole numbers", Assert.Throws<InvalidOperationException>(() => XMLSerializerUltil.SerializeXML(textValue)).Message);
        // BlockModel occurs inside a stored game but is not a document of its own, so handing it
        // over as the root is refused with a different exception from that for a bad value.
        Assert.Throws<NotSupportedException>(() => XMLSerializerUltil.SerializeXML(new BlockModel()));
    }
}
