/*
 * Registers the manager holders under "Manager/" paths, each a template whose lambda adds one
 * component to its root.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>The asset holders and the toast, which the hub needs at start-up.</summary>
public static class ManagerTemplates
{
    public static void Register(Resources res)
    {
        // The ice sprites are set during the build, in the order whole, cracked, about to break.
        res.Register("Manager/SpriteMgrPrefab", new Template("SpriteMgrPrefab", r => r.AddComponent<SpriteMgr>().spriteIceState = EffectTemplates.IceStates()));
        res.Register("Manager/MaterialPrefab", new Template("MaterialPrefab", r => r.AddComponent<MaterialMgr>()));
        res.Register("Manager/LayermaskPrefab", new Template("LayermaskPrefab", r => r.AddComponent<LayermaskMgr>()));
        res.Register("Manager/FontMgrPrefab", new Template("FontMgrPrefab", r => r.AddComponent<FontMgr>()));
    }
}
