using System.Xml.Serialization;

namespace Plankora;

/// <summary>One board cell of a stored game.</summary>
public sealed class BlockModel
{
    /// <summary>Colour 0..5 of the block in the cell; -1 for an empty cell.</summary>
    [XmlElement("BlockType")]
    public int blocktype = -1;

    /// <summary>Kinds of the special objects on the block; a plain block stores one <see cref="AdditionBlockType.None"/>.
    /// An emptied cell keeps what an earlier write put here: only <see cref="blocktype"/> says whether it is occupied.</summary>
    [XmlElement("AdditionType")]
    public AdditionBlockType[]? additionType;

    /// <summary>One value per special object, written only when the block carries some.</summary>
    [XmlElement("AdditionObjectValue")]
    public object[]? additionObjectValue;

    private bool _hasBlockType;

    /// <summary>Always written; reading marks that the element was there (see <see cref="GameModeSaveModel.isReadWhole"/>).</summary>
    [XmlIgnore]
    public bool blocktypeSpecified { get => true; set => _hasBlockType = value; }

    [XmlIgnore]
    public bool isReadWhole => _hasBlockType;
}
