/*
 * Pins the record XML with fixed documents and records, with no second serializer to compare
 * against. One test reads a short document, and another writes a record, checks the text line by
 * line and reads it back. The others cover loose element order, input that must be refused, and
 * the hub's converter, which has to match XMLSerializerUltil. RecordAssert does the record
 * comparisons and leaves isReadWhole out, so tests that depend on that flag check it themselves.
 */
namespace Plankora.Tests.SaveGame;

/// <summary>The record XML: the written form, what the reader takes and what makes it fail whole.</summary>
public sealed class RecordXmlTests
{
    /// <summary>The shortened example of the stored format: no declaration, no namespaces.</summary>
    public const string ExampleDocument = """
        <MatrixData>
          <Rows>
            <Columns>
              <BlockModel>
                <BlockType>-1</BlockType>
              </BlockModel>
              <BlockModel>
                <BlockType>4</BlockType>
                <AdditionType>None</AdditionType>
              </BlockModel>
            </Columns>
          </Rows>
          <GroupBlocks>
            <IndexInBar>0</IndexInBar>
            <BlockChildType>2</BlockChildType>
            <Rows>
              <Columns>
                <TileStatus>Available</TileStatus>
                <TileStatus>Available</TileStatus>
              </Columns>
            </Rows>
          </GroupBlocks>
          <GroupBlocks>
            <IndexInBar>-1</IndexInBar>
            <BlockChildType>0</BlockChildType>
          </GroupBlocks>
          <TimeRemain>0</TimeRemain>
          <CurrentScore>120</CurrentScore>
          <RemainRevive>1</RemainRevive>
          <DataAvailable>true</DataAvailable>
        </MatrixData>
        """;

    [Fact]
    public void The_example_document_reads_into_the_record_it_describes()
    {
        var record = XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(ExampleDocument);

        // dealRandom is not set because the document has no DealRandom; the record read must have
        // the value a new GameModeSaveModel starts with.
        var expected = new GameModeSaveModel
        {
            matrix = [[new BlockModel { blocktype = -1 }, new BlockModel { blocktype = 4, additionType = [AdditionBlockType.None] }]],
            groupBlocks =
            [
                new GroupBlockModel { indexBar = 0, blockType = 2, matrixShape = [[TileStatus.Available, TileStatus.Available]] },
                new GroupBlockModel { indexBar = -1, blockType = 0 },
            ],
            timeRemain = 0,
            currentScore = 120,
            remainRevive = 1,
            isDataAvailable = true,
        };
        RecordAssert.Equal(expected, record);
        // The record counts as read whole although DealRandom, the first block's AdditionType and
        // the second bar entry's Rows are absent, so a text may leave these out without losing the
        // flag.
        Assert.True(record.isReadWhole);
        // A list with no elements in the text stays null and does not become an empty array.
        Assert.Null(record.matrix![0][0].additionType);
        Assert.Null(record.groupBlocks![1].matrixShape);
    }

    /// <summary>Every rule of the written form at once: declaration, namespaces, two-space indentation, flat lists,
    /// wrapped matrices named by entry type, an int typed as xsd:int, a nil entry, absent fields left out.</summary>
    [Fact]
    public void A_record_is_written_in_the_stored_form_line_for_line()
    {
        // new BlockModel() and new GroupBlockModel() show that starting values such as -1 and 0
        // are written out, while their null lists leave no element behind. uint.MaxValue shows
        // that DealRandom is written unsigned, as 4294967295 and not as -1.
        var record = new GameModeSaveModel
        {
            matrix =
            [
                [new BlockModel(), new BlockModel { blocktype = 3, additionType = [AdditionBlockType.Ice, AdditionBlockType.Brick], additionObjectValue = [2, -7] }],
                [null!, new BlockModel { blocktype = 0, additionType = [AdditionBlockType.None] }],
            ],
            groupBlocks =
            [
                new GroupBlockModel { indexBar = 0, blockType = 5, matrixShape = [[TileStatus.Available], [TileStatus.Available]] },
                new GroupBlockModel(),
            ],
            timeRemain = 0,
            currentScore = -3,
            remainRevive = 1,
            isDataAvailable = false,
            dealRandom = [1, 2, 3, uint.MaxValue],
        };

        var text = XMLSerializerUltil.SerializeXML(record);

        // A raw literal loses the indentation of its closing quotes, so the declaration starts at
        // the left edge and each level keeps its two spaces. Its line ends are those of the source
        // file, which must therefore use a bare \n, as the writer does.
        const string expected = """
            <?xml version="1.0" encoding="utf-16"?>
            <MatrixData xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
              <Rows>
                <Columns>
                  <BlockModel>
                    <BlockType>-1</BlockType>
                  </BlockModel>
                  <BlockModel>
                    <BlockType>3</BlockType>
                    <AdditionType>Ice</AdditionType>
                    <AdditionType>Brick</AdditionType>
                    <AdditionObjectValue xsi:type="xsd:int">2</AdditionObjectValue>
                    <AdditionObjectValue xsi:type="xsd:int">-7</AdditionObjectValue>
                  </BlockModel>
                </Columns>
                <Columns>
                  <BlockModel xsi:nil="true" />
                  <BlockModel>
                    <BlockType>0</BlockType>
                    <AdditionType>None</AdditionType>
                  </BlockModel>
                </Columns>
              </Rows>
              <GroupBlocks>
                <IndexInBar>0</IndexInBar>
                <BlockChildType>5</BlockChildType>
                <Rows>
                  <Columns>
                    <TileStatus>Available</TileStatus>
                  </Columns>
                  <Columns>
                    <TileStatus>Available</TileStatus>
                  </Columns>
                </Rows>
              </GroupBlocks>
              <GroupBlocks>
                <IndexInBar>-1</IndexInBar>
                <BlockChildType>0</BlockChildType>
              </GroupBlocks>
              <TimeRemain>0</TimeRemain>
              <CurrentScore>-3</CurrentScore>
              <RemainRevive>1</RemainRevive>
              <DataAvailable>false</DataAvailable>
              <DealRandom>1</DealRandom>
              <DealRandom>2</DealRandom>
              <DealRandom>3</DealRandom>
              <DealRandom>4294967295</DealRandom>
            </MatrixData>
            """;
        // Comparing arrays of lines makes a failure point at the line that differs, where one long
        // string would give only a character position.
        Assert.Equal(expected.Split('\n'), text.Split('\n'));

        var back = XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(text);
        RecordAssert.Equal(record, back);
        // The value is -7, from the second block of the first column. The field holds objects, so
        // a string could sit there too; the check makes sure that xsd:int comes back as a boxed
        // int.
        Assert.IsType<int>(back.matrix![0][1].additionObjectValue![1]);
    }

    [Fact]
    public void The_reader_takes_one_line_with_namespaces_and_interleaved_lists_in_document_order()
    {
        // After the declaration come repeated elements with others between them. Unknown has a
        // child of its own, so the reader must skip the whole subtree and then carry on with
        // DataAvailable.
        const string doc = "<?xml version=\"1.0\" encoding=\"utf-16\"?><MatrixData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">" +
            "<CurrentScore>7</CurrentScore><GroupBlocks><IndexInBar>2</IndexInBar></GroupBlocks><Unknown><Deep>1</Deep></Unknown>" +
            "<DataAvailable>true</DataAvailable><GroupBlocks><BlockChildType>3</BlockChildType><IndexInBar>0</IndexInBar></GroupBlocks>" +
            "<Rows><Columns><BlockModel><AdditionType>Ice</AdditionType><BlockType>1</BlockType><AdditionType>CobWeb</AdditionType></BlockModel>" +
            "<BlockModel xsi:nil=\"true\"/><BlockModel/></Columns></Rows></MatrixData>";

        var record = XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(doc);

        Assert.Equal(7, record.currentScore);
        Assert.True(record.isDataAvailable);
        // Bar entries keep the order of the document, 2 and then 0, and are not sorted by slot.
        // The second GroupBlocks joins the same list although other elements stand between the
        // two.
        Assert.Equal([2, 0], record.groupBlocks!.Select(g => g.indexBar));
        Assert.Equal(3, record.groupBlocks![1].blockType);
        var column = record.matrix![0];
        // A BlockType stands between the two AdditionType elements, and they still form one list.
        Assert.Equal([AdditionBlockType.Ice, AdditionBlockType.CobWeb], column[0].additionType);
        // The nil entry keeps its place as null, so the block after it is found at index 2.
        Assert.Null(column[1]);
        // An element that is not there leaves the value a new record starts with.
        Assert.Equal(-1, column[2].blocktype);
        // An empty BlockModel reads without failing but has no BlockType, so it is not whole. The
        // record has no TimeRemain or RemainRevive and is not whole either.
        Assert.False(column[2].isReadWhole);
        Assert.False(record.isReadWhole);
    }

    /// <summary>
    /// Failing whole means that the caller gets an exception and no half-filled record. 99999999999
    /// is past int.MaxValue, 2147483647, and is reported as too large, unlike 12x, which is no
    /// number. The enum text 6 is refused because enum values are read by name, and a root marked
    /// nil holds no record to return.
    /// </summary>
    [Theory]
    [InlineData("<LevelData><CurrentScore>1</CurrentScore></LevelData>", "was not expected")]
    [InlineData("<MatrixData><CurrentScore>12x</CurrentScore></MatrixData>", "12x")]
    [InlineData("<MatrixData><CurrentScore>99999999999</CurrentScore></MatrixData>", "too large")]
    [InlineData("<MatrixData><DataAvailable>yes</DataAvailable></MatrixData>", "yes")]
    [InlineData("<MatrixData><Rows><Columns><BlockModel><AdditionType>Lava</AdditionType></BlockModel></Columns></Rows></MatrixData>", "Lava")]
    [InlineData("<MatrixData><Rows><Columns><BlockModel><AdditionType>6</AdditionType></BlockModel></Columns></Rows></MatrixData>", "'6'")]
    [InlineData("<MatrixData><GroupBlocks><Rows><Columns><TileStatus>Full</TileStatus></Columns></Rows></GroupBlocks></MatrixData>", "Full")]
    [InlineData("<MatrixData><CurrentScore>1</CurrentScore>", "")]
    [InlineData("", "")]
    [InlineData("<MatrixData xsi:nil=\"true\" xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" />", "no record")]
    [InlineData("<!DOCTYPE MatrixData [<!ENTITY a \"aaaa\">]><MatrixData><CurrentScore>&a;</CurrentScore></MatrixData>", "DTD")]
    public void The_reader_fails_whole(string doc, string why)
    {
        // Whatever goes wrong inside the reader, the caller needs to catch only
        // InvalidDataException; a FormatException or XmlException that got out would fail this
        // check.
        var e = Assert.Throws<InvalidDataException>(() => XMLSerializerUltil.DeserializeXML<GameModeSaveModel>(doc));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_hub_converts_the_same_way()
    {
        using var game = new GameHost();
        game.Frame();
        var record = new GameModeSaveModel { currentScore = 42, isDataAvailable = true };
        var text = game.hub.xmlMgr.SerializeXML(record);
        // Both routes must give the same text, so that a game written through one can be read
        // through the other.
        Assert.Equal(XMLSerializerUltil.SerializeXML(record), text);
        Assert.Equal(42, game.hub.xmlMgr.DeserializeXML<GameModeSaveModel>(text).currentScore);
    }
}
