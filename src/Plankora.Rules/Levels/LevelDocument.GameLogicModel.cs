using System.Xml.Serialization;

namespace Plankora;

public static partial class LevelDocument
{
    /// <summary>An extra rule of a level; for a time limit the first parameter is the seconds.</summary>
    public sealed class GameLogicModel
    {
        [XmlElement("LogicGameplay")]
        public GamePlayLogicType gameLogicType;

        [XmlElement("Paras")]
        public int[]? paras;
    }
}
