using System.Xml;

namespace Plankora;

/// <summary>The value kinds the records are made of, written as the XML Schema types write them.</summary>
internal static class XmlValues
{
    // Decimal with an optional sign and blanks around, as XmlConvert reads and writes them.
    public static readonly XmlText<int> Int = new("int", v => XmlConvert.ToString(v), XmlConvert.ToInt32, "a whole number");

    public static readonly XmlText<uint> UInt = new("unsignedInt", v => XmlConvert.ToString(v), XmlConvert.ToUInt32, "a whole number from 0 up");

    // "true"/"false" written; "1"/"0" read too.
    public static readonly XmlText<bool> Bool = new("boolean", v => v ? "true" : "false", XmlConvert.ToBoolean, "true or false");

    public static readonly XmlWholeNumber WholeNumber = new();

    /// <summary>An enumeration by its value names, exactly as declared; a number or another spelling does not read.</summary>
    public static XmlText<TE> Enum<TE>(string typeName) where TE : struct, Enum
    {
        var names = EnumValues<TE>.Names;
        return new XmlText<TE>(
            typeName,
            value =>
            {
                var i = EnumValues<TE>.IndexOf(value);
                return i >= 0 ? names[i] : throw new InvalidOperationException($"'{value}' is not a valid value for {typeName}");
            },
            text =>
            {
                var i = Array.IndexOf(names, text);
                return i >= 0 ? EnumValues<TE>.ValueAt(i) : throw new FormatException();
            },
            $"a valid value for {typeName}");
    }
}
