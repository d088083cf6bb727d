using System.Xml.Serialization;

namespace Plankora;

public static partial class LevelDocument
{
    /// <summary>One campaign level: the pre-placed board, its extra rules and what passes it.</summary>
    [XmlRoot("LevelData")]
    public sealed class CampainLevelModel
    {
        /// <summary>The board as [x][y]: x the column from the left, y = 0 the bottom row.</summary>
        [XmlArray("Rows")]
        [XmlArrayItem("Columns")]
        public BlockModel[][]? matrix;

        [XmlElement("Width")]
        public int matrix_width;

        [XmlElement("Height")]
        public int matrix_height;

        [XmlElement("LogicGameplays")]
        public GameLogicModel[]? logicGameplays;

        [XmlElement("ConditionPassLevel")]
        public ConditionPassLevelModel[]? conditions;
    }
}
