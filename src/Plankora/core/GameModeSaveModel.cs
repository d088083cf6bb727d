using System.Xml.Serialization;

namespace Plankora;

/// <summary>
/// The stored game of one mode: the board, the bar, the score, the revives left and whether it can be resumed.
/// Kept as XML text in the preferences store; the element names and their order are the stored format.
/// </summary>
[XmlRoot("MatrixData")]
public sealed class GameModeSaveModel
{
    /// <summary>The board as [x][y]: column outer, y = 0 the bottom row.</summary>
    [XmlArray("Rows")]
    [XmlArrayItem("Columns")]
    public BlockModel[][]? matrix;

    /// <summary>One entry per bar slot.</summary>
    [XmlElement("GroupBlocks")]
    public GroupBlockModel[]? groupBlocks;

    /// <summary>Seconds left on the time countdown; 0 without one. Written, never read back.</summary>
    [XmlElement("TimeRemain")]
    public int timeRemain;

    [XmlElement("CurrentScore")]
    public int currentScore;

    [XmlElement("RemainRevive")]
    public int remainRevive;

    /// <summary>The record holds a game that can be resumed.</summary>
    [XmlElement("DataAvailable")]
    public bool isDataAvailable;

    /// <summary>
    /// The four words of the stream the game's pieces are drawn from, so a resumed game deals on as it would have.
    /// Written last; a record without it resumes with a fresh stream.
    /// </summary>
    [XmlElement("DealRandom")]
    public uint[]? dealRandom;

    // The game always writes every scalar element. The reader marks each one it meets, so a stored text that
    // lost one (a torn or edited record) is told apart from a game whose score really was 0.
    private int _read;

    [XmlIgnore]
    public bool timeRemainSpecified { get => true; set => Mark(1, value); }

    [XmlIgnore]
    public bool currentScoreSpecified { get => true; set => Mark(2, value); }

    [XmlIgnore]
    public bool remainReviveSpecified { get => true; set => Mark(4, value); }

    [XmlIgnore]
    public bool isDataAvailableSpecified { get => true; set => Mark(8, value); }

    /// <summary>Every scalar element was in the text this record was read from (false for a record made in code).</summary>
    [XmlIgnore]
    public bool isReadWhole => _read == 15;

    private void Mark(int bit, bool present) => _read = present ? _read | bit : _read & ~bit;
}
