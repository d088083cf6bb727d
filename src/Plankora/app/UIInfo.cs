/*
 * Pairs a fixed resource path with a template slot that starts null.
 */
using Plankora.Engine;

namespace Plankora;

public sealed class UIInfo(string uiResoucePath)
{
    public Template? uiPrefab;
    public readonly string uiResoucePath = uiResoucePath;
}
