/*
 * Marks its object dontDestroyOnLoad on waking and does nothing else.
 */
using Plankora.Engine;

namespace Plankora;

public sealed class FontMgr : Component
{
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}
