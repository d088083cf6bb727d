namespace Plankora;

/// <summary>
/// The XML form of a stored game: element names, shapes and order are the stored format. The attributes on the
/// record types describe the same form to XmlSerializer, which the tests hold this table against.
/// </summary>
internal static class SaveGameXml
{
    private static readonly XmlText<AdditionBlockType> Kinds = XmlValues.Enum<AdditionBlockType>("AdditionBlockType");

    private static readonly XmlText<TileStatus> Tiles = XmlValues.Enum<TileStatus>("TileStatus");

    // Reading a scalar marks it met (the *Specified setters), so a record that lost one is told apart.
    private static readonly RecordShape<BlockModel> Cell = new RecordShape<BlockModel>("BlockModel", () => new BlockModel())
        .Scalar("BlockType", XmlValues.Int, c => c.blocktype, (c, v) => (c.blocktype, c.blocktypeSpecified) = (v, true))
        .List("AdditionType", Kinds, c => c.additionType, (c, v) => c.additionType = v)
        .List("AdditionObjectValue", XmlValues.WholeNumber, c => c.additionObjectValue, (c, v) => c.additionObjectValue = v);

    private static readonly RecordShape<GroupBlockModel> Piece = new RecordShape<GroupBlockModel>("GroupBlockModel", () => new GroupBlockModel())
        .Scalar("IndexInBar", XmlValues.Int, p => p.indexBar, (p, v) => (p.indexBar, p.indexBarSpecified) = (v, true))
        .Scalar("BlockChildType", XmlValues.Int, p => p.blockType, (p, v) => (p.blockType, p.blockTypeSpecified) = (v, true))
        .Matrix("Rows", "Columns", Tiles, p => p.matrixShape, (p, v) => p.matrixShape = v);

    public static readonly RecordShape<GameModeSaveModel> Game = new RecordShape<GameModeSaveModel>("GameModeSaveModel", () => new GameModeSaveModel(), root: "MatrixData")
        .Matrix("Rows", "Columns", Cell, g => g.matrix, (g, v) => g.matrix = v)
        .List("GroupBlocks", Piece, g => g.groupBlocks, (g, v) => g.groupBlocks = v)
        .Scalar("TimeRemain", XmlValues.Int, g => g.timeRemain, (g, v) => (g.timeRemain, g.timeRemainSpecified) = (v, true))
        .Scalar("CurrentScore", XmlValues.Int, g => g.currentScore, (g, v) => (g.currentScore, g.currentScoreSpecified) = (v, true))
        .Scalar("RemainRevive", XmlValues.Int, g => g.remainRevive, (g, v) => (g.remainRevive, g.remainReviveSpecified) = (v, true))
        .Scalar("DataAvailable", XmlValues.Bool, g => g.isDataAvailable, (g, v) => (g.isDataAvailable, g.isDataAvailableSpecified) = (v, true))
        .List("DealRandom", XmlValues.UInt, g => g.dealRandom, (g, v) => g.dealRandom = v);
}
