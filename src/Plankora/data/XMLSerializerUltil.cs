namespace Plankora;

/// <summary>
/// The game's records to and from their XML text (<see cref="RecordXml"/>): stored games and level documents. Each
/// record type's form is a table of its fields (<see cref="SaveGameXml"/>, <see cref="LevelXml"/>), read and written
/// by hand: building a serializer at run time would cost the first save tens of milliseconds and megabytes of
/// generated code, and a native build cannot.
/// </summary>
public static class XMLSerializerUltil
{
    /// <summary>Longest document read, in characters. Far above any record the game writes.</summary>
    public const int MaxDocumentChars = RecordXml.MaxDocumentChars;

    public static string SerializeXML<T>(T record) where T : class => RecordXml.Write(ShapeOf<T>(), record);

    /// <summary>A new record read from <paramref name="xmldoc"/>; any failure is an <see cref="InvalidDataException"/>.</summary>
    public static T DeserializeXML<T>(string xmldoc) where T : class => RecordXml.Read(ShapeOf<T>(), xmldoc);

    /// <summary>Checks that <typeparamref name="T"/> is a record type with an XML form.</summary>
    public static void Prepare<T>() where T : class => ShapeOf<T>();

    private static RecordShape<T> ShapeOf<T>() where T : class =>
        SaveGameXml.Game as RecordShape<T> ?? LevelXml.Level as RecordShape<T>
        ?? throw new NotSupportedException($"{typeof(T).Name} has no XML form");
}
