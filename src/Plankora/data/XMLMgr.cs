using Plankora.Engine;

namespace Plankora;

/// <summary>The hub's door to the record XML; the same conversions as <see cref="XMLSerializerUltil"/>.</summary>
public sealed class XMLMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;

    public string SerializeXML<T>(T record) where T : class => XMLSerializerUltil.SerializeXML(record);

    public T DeserializeXML<T>(string xmldoc) where T : class => XMLSerializerUltil.DeserializeXML<T>(xmldoc);
}
