using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// The board's own animations: tiles growing in and vanishing, the light sweep, and the stone crumble at the end.
public sealed partial class GameLogicController
{
    private const float TileStep = 0.08f;
    private const float TileScaleTime = 0.12f;
    private const float PetrifyStep = 0.1f;
    private static readonly Vector3 TileSpawnPos = new(-50f, 50f, 0f);

    private int _cntTileBg;
    private Action? callbackTileBgAnimateDone;
    private Action _onTileAnimDone = null!;
    private Action _onBlockPetrified = null!;
    private WaitForWallTime? _waitLightDue;

    /// <summary>Tile animations still running; the last one to end runs the stored completion step.</summary>
    public int ReportTilebgAnimateDone
    {
        get => _cntTileBg;
        set
        {
            _cntTileBg = value;
            if (_cntTileBg != 0) return;
            var done = callbackTileBgAnimateDone;
            callbackTileBgAnimateDone = null;
            done?.Invoke();
        }
    }

    /// <summary>Blocks still turning to stone; the last one to crumble runs the stored completion step.</summary>
    public int ReportEffectBlockDone
    {
        get => session.cntBlockRunEffect;
        set
        {
            session.cntBlockRunEffect = value;
            if (session.cntBlockRunEffect != 0) return;
            var done = session.callbackEffectDone;
            session.callbackEffectDone = null;
            done?.Invoke();
        }
    }

    /// <summary>
    /// Delay of cell (i, j) for an animation spreading from the centre (outward) or closing in on it (inward),
    /// in steps of <paramref name="step"/> seconds.
    /// </summary>
    public float GetDelayTimeEffect(BoardAnchor anchor, float step, int i, int j, bool outward)
    {
        _ = anchor; // the centre is the only anchor the game uses
        float w = matrix_width, h = matrix_height;
        var cx = (w - 1f) / 2f;
        var cy = (h - 1f) / 2f;
        var dx = MathF.Abs(cx - i);
        var dy = MathF.Abs(cy - j);
        return outward ? (dx + dy) * step : (MathF.Abs(dx - w / 2f) + MathF.Abs(dy - h / 2f)) * step;
    }

    /// <summary>Grows the tiles in from the centre (show) or shrinks them away from the edges; then runs <paramref name="done"/>.</summary>
    public void ShowMatrixTileBg(BoardAnchor anchor, bool show, Action? done)
    {
        callbackTileBgAnimateDone = done;
        var target = show ? spacingTile : 0f;
        int w = matrix_width, h = matrix_height;
        Template? prefab = null;
        if (show)
        {
            dictTileBgs.Clear();
            prefab = _mgr.prefabMgr.GetPrefab(PrefabName.TileBg) ?? throw new InvalidOperationException("missing template 'Blocks/TilePrefab'");
            _cntTileBg = w * h;
        }
        else
        {
            var n = 0;
            for (var i = 0; i < w; i++)
                for (var j = 0; j < h; j++)
                    if (_tileBgByCell[i, j] is { } t && t.gameObject.activeSelf) n++;
            _cntTileBg = n;
            if (n == 0)
            {
                ReportTilebgAnimateDone = 0;
                return;
            }
        }

        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < h; j++)
            {
                TileBackgroundController? tile;
                if (show)
                {
                    var go = SimplePool.Spawn(prefab!, TileSpawnPos, 0f);
                    go.transform.SetParent(trContainTileBg, false);
                    go.transform.SetSiblingIndex(w * i + j);
                    go.transform.localPosition = LocalCell(new Vector2Int(i, j));
                    go.transform.localScale = new Vector3(0f, 0f, 1f);
                    tile = go.GetComponent<TileBackgroundController>()!;
                    dictTileBgs[tile] = new Vector2Int(i, j);
                    _tileBgByCell[i, j] = tile;
                }
                else
                {
                    tile = _tileBgByCell[i, j];
                    if (tile is null || !tile.gameObject.activeSelf) continue;
                }
                // A restart during an animation takes over the tiles where they are (the new tween replaces the old).
                world.tweens.Scale(tile.transform, new Vector3(target, target, 1f), TileScaleTime)
                    .SetDelay(GetDelayTimeEffect(anchor, TileStep, i, j, show))
                    .SetEase(Ease.Linear)
                    .OnComplete(_onTileAnimDone);
            }
        }
    }

    /// <summary>Returns every tile of the tile container to the pool.</summary>
    public void DespawnAllTileBg()
    {
        for (var i = 0; i < trContainTileBg.childCount; i++)
        {
            var go = trContainTileBg.GetChild(i).gameObject;
            if (go.activeSelf) SimplePool.Despawn(go);
        }
        dictTileBgs.Clear();
        Array.Clear(_tileBgByCell);
    }

    private IEnumerator<object?> ieLightBoard()
    {
        var rng = world.random;
        var clock = world.clock;
        // The pause between sweeps is wall-clock time: a stalled frame does not stretch it.
        _waitLightDue ??= new WaitForWallTime(0);
        while (true)
        {
            var r = rng.Next(0, 100);
            light_animator?.Play(r < 50 ? BoardLightAnimator.LightBoard_type1 : BoardLightAnimator.LightBoard_type2);
            _waitLightDue.due = clock.wallTime + 9.0 + rng.NextDouble() * 6.0;
            yield return _waitLightDue;
        }
    }

    /// <summary>Turns every block to stone, the centre first, and crumbles it; then runs <paramref name="done"/>.</summary>
    public void PetrifyMatrix(Action? done)
    {
        session.callbackEffectDone = done;
        var n = GetCountTileMatrix();
        if (n == 0)
        {
            ReportEffectBlockDone = 0;
            return;
        }
        session.cntBlockRunEffect = n;
        for (var x = 0; x < matrix_width; x++)
            for (var y = 0; y < matrix_height; y++)
                GetBlock(x, y)?.Petrify(GetDelayTimeEffect(BoardAnchor.Center, PetrifyStep, x, y, true), _onBlockPetrified);
    }
}
