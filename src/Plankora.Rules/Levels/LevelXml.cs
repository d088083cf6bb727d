/*
 * Binds each level record's fields to XML element names through getter and setter pairs, so no
 * reflection over the records is needed here. LevelDocument.Parse and Write hand Level to
 * RecordXml, and the other shapes are reached through it. Static fields initialise in textual
 * order, so a shape must stand below those it uses, or it would receive null.
 */
namespace Plankora;

/// <summary>
/// The XML form of a campaign level, as the shipped level files hold it. The attributes on the record types
/// describe the same form to XmlSerializer, which the tests hold this table against.
/// </summary>
internal static class LevelXml
{
    private static readonly XmlText<AdditionBlockType> Kinds = XmlValues.Enum<AdditionBlockType>("AdditionBlockType");

    /// <summary>
    /// The two lists pair up by position: kinds[k] takes values[k]. Two AdditionType elements with
    /// one AdditionObjectValue give lengths 2 and 1, which LevelDocument.Check rejects.
    /// </summary>
    private static readonly RecordShape<LevelDocument.BlockModel> Cell = new RecordShape<LevelDocument.BlockModel>("BlockModel", () => new LevelDocument.BlockModel())
        .Scalar("BlockType", XmlValues.Int, c => c.blocktype, (c, v) => c.blocktype = v)
        .List("AdditionType", Kinds, c => c.additionType, (c, v) => c.additionType = v)
        .List("AdditionObjectValue", XmlValues.WholeNumber, c => c.additionObjectValue, (c, v) => c.additionObjectValue = v);

    /// <summary>
    /// Paras is a list here, and TimeLimitOf takes its first entry as the seconds.
    /// </summary>
    private static readonly RecordShape<LevelDocument.GameLogicModel> Rule = new RecordShape<LevelDocument.GameLogicModel>("GameLogicModel", () => new LevelDocument.GameLogicModel())
        .Scalar("LogicGameplay", XmlValues.Enum<GamePlayLogicType>("GamePlayLogicType"), r => r.gameLogicType, (r, v) => r.gameLogicType = v)
        .List("Paras", XmlValues.Int, r => r.paras, (r, v) => r.paras = v);

    /// <summary>
    /// Paras is a single number here, unlike in Rule; progress and isPassed are left unmapped, so
    /// play state stays out of the document.
    /// </summary>
    private static readonly RecordShape<LevelDocument.ConditionPassLevelModel> Condition = new RecordShape<LevelDocument.ConditionPassLevelModel>("ConditionPassLevelModel", () => new LevelDocument.ConditionPassLevelModel())
        .Scalar("ConditionType", XmlValues.Enum<ConditionPassLevelType>("ConditionPassLevelType"), c => c.conditionType, (c, v) => c.conditionType = v)
        .Scalar("Paras", XmlValues.Int, c => c.para, (c, v) => c.para = v);

    /// <summary>
    /// Width and Height are read independently of Rows; LevelDocument.Check compares them
    /// afterwards.
    /// </summary>
    public static readonly RecordShape<LevelDocument.CampainLevelModel> Level = new RecordShape<LevelDocument.CampainLevelModel>("CampainLevelModel", () => new LevelDocument.CampainLevelModel(), root: "LevelData")
        .Matrix("Rows", "Columns", Cell, l => l.matrix, (l, v) => l.matrix = v)
        .Scalar("Width", XmlValues.Int, l => l.matrix_width, (l, v) => l.matrix_width = v)
        .Scalar("Height", XmlValues.Int, l => l.matrix_height, (l, v) => l.matrix_height = v)
        .List("LogicGameplays", Rule, l => l.logicGameplays, (l, v) => l.logicGameplays = v)
        .List("ConditionPassLevel", Condition, l => l.conditions, (l, v) => l.conditions = v);
}
