/*
 * Pairs a resource path with its template, null until first loaded.
 */
using Plankora.Engine;

namespace Plankora;

public sealed class PrefabInfo(string resoucePath)
{
    public Template? _prefab;
    public readonly string resoucePath = resoucePath;
}
