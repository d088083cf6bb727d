/*
 * Holds a load's path, result and done flag, the last two set only within this assembly.
 */
using System.Net.NetworkInformation;
using Plankora.Engine;

namespace Plankora;

public sealed class ResourceRequest(string path)
{
    public string path { get; } = path;
    public Template? asset { get; internal set; }
    public bool isDone { get; internal set; }
}
