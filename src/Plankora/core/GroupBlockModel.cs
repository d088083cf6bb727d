using System.Xml.Serialization;

namespace Plankora;

/// <summary>One bar slot of a stored game.</summary>
public sealed class GroupBlockModel
{
    /// <summary>The slot of the piece; -1 when the slot holds none.</summary>
    [XmlElement("IndexInBar")]
    public int indexBar = -1;

    /// <summary>The piece's colour.</summary>
    [XmlElement("BlockChildType")]
    public int blockType;

    /// <summary>The piece's shape as [c][r]: column outer, row 0 at the bottom.</summary>
    [XmlArray("Rows")]
    [XmlArrayItem("Columns")]
    public TileStatus[][]? matrixShape;

    private bool _hasIndexBar;
    private bool _hasBlockType;

    /// <summary>Always written; reading marks that the element was there (see <see cref="GameModeSaveModel.isReadWhole"/>).</summary>
    [XmlIgnore]
    public bool indexBarSpecified { get => true; set => _hasIndexBar = value; }

    [XmlIgnore]
    public bool blockTypeSpecified { get => true; set => _hasBlockType = value; }

    [XmlIgnore]
    public bool isReadWhole => _hasIndexBar && _hasBlockType;
}
