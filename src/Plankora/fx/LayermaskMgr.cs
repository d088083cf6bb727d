/*
 * Holds two one-bit masks, bits 8 and 9, on a dontDestroyOnLoad object.
 */
using Plankora.Engine;

namespace Plankora;

public sealed class LayermaskMgr : Component
{
    public int maskTileAndBlock = 1 << 8;
    public int maskGroupBlock = 1 << 9;
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}
