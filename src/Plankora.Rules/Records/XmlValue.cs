using System.Xml;

namespace Plankora;

/// <summary>How one kind of value is written as an element and read back from one.</summary>
internal abstract class XmlValue<TV>
{
    /// <summary>The value's type name: what the entries of a wrapped matrix are called ("BlockModel", "TileStatus").</summary>
    public abstract string typeName { get; }

    public abstract void Write(XmlWriter writer, string element, TV value);

    /// <summary>
    /// Reads the element the reader stands on and moves past it. <paramref name="nullable"/>: the element is the
    /// root or an entry of a matrix, where a record marked xsi:nil reads as null; elsewhere the mark is not read.
    /// </summary>
    public abstract TV Read(RecordReader reader, bool nullable);
}
