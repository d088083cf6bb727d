using System.Xml.Serialization;

namespace Plankora;

public static partial class LevelDocument
{
    /// <summary>One thing a level asks for, with the play's progress towards it (never stored).</summary>
    public sealed class ConditionPassLevelModel
    {
        [XmlElement("ConditionType")]
        public ConditionPassLevelType conditionType;

        /// <summary>The amount to reach.</summary>
        [XmlElement("Paras")]
        public int para;

        [XmlIgnore]
        public int progress;

        [XmlIgnore]
        public bool isPassed;

        public void ResetProcess()
        {
            progress = 0;
            isPassed = false;
        }
    }
}
