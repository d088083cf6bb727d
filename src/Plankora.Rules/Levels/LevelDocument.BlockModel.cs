using System.Xml.Serialization;

namespace Plankora;

public static partial class LevelDocument
{
    /// <summary>One cell of a level board.</summary>
    public sealed class BlockModel
    {
        /// <summary>-1 an empty cell; 0..5 a block of that colour index.</summary>
        [XmlElement("BlockType")]
        public int blocktype = -1;

        /// <summary>The special objects on the block, in order; none when absent.</summary>
        [XmlElement("AdditionType")]
        public AdditionBlockType[]? additionType;

        /// <summary>The whole-number parameter of the special object at the same position.</summary>
        [XmlElement("AdditionObjectValue")]
        public object[]? additionObjectValue;
    }
}
