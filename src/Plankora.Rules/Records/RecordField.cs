using System.Xml;

namespace Plankora;

/// <summary>One field of a record type in its XML form.</summary>
internal abstract class RecordField<T>(string element)
{
    /// <summary>The element the field is written as (a wrapped matrix: its wrapper).</summary>
    public readonly string element = element;

    public abstract void Write(XmlWriter writer, T record);

    /// <summary>
    /// Reads the field's element the reader stands on into <paramref name="record"/>. <paramref name="state"/> is the
    /// field's own, null at the start of each record. False: the element is not taken and is to be skipped.
    /// </summary>
    public abstract bool Read(RecordReader reader, T record, ref object? state);

    /// <summary>Runs after the record's last element.</summary>
    public virtual void Finish(T record, object? state)
    {
    }
}
