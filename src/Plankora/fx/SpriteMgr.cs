using Plankora.Engine;

namespace Plankora;

/// <summary>Holders of shared assets, made from their templates at start-up.</summary>
public sealed class SpriteMgr : Component
{
    public Sprite[] spriteIceState = Array.Empty<Sprite>();
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}
