using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>Picking a piece, dragging it with the drop preview, and placing or returning it.</summary>
public sealed class PieceDrag(GameLogicController game) : BoardPart(game)
{
    private const float PickUpTime = 0.1f;
    private const float FollowRate = 18f;
    private const int MaxBlocksPerPiece = 25;

    public GroupBlockController? groupBlockSelected
    {
        get => session.groupBlockSelected;
        set => session.groupBlockSelected = value;
    }

    /// <summary>The preview of the drop, one entry per block of the dragged piece, in the piece's block order.</summary>
    public List<BlockPreviewModel> previewBlocks => session.previewBlocks;

    public TileBackgroundController?[] hitTileBgTemp = [];
    private TileBackgroundController?[] _hitTileBg = [];
    public bool isGroupCanDrop
    {
        get => session.isGroupCanDrop;
        set => session.isGroupCanDrop = value;
    }
    public Vector3 distaneToTouch = new(0f, 1.4f, 0f);

    private Action? _onPickUpDone;

    // Hit arrays by length and spare preview entries, so dragging allocates nothing once warmed up.
    private readonly TileBackgroundController?[]?[] _hitTempBySize = new TileBackgroundController?[]?[MaxBlocksPerPiece + 1];
    private readonly TileBackgroundController?[]?[] _hitBySize = new TileBackgroundController?[]?[MaxBlocksPerPiece + 1];
    private readonly Stack<BlockPreviewModel> _spareModels = new();

    /// <summary>The pick-up animation has ended and the hit test runs.</summary>
    public bool isStartCheckPreviewDrop => session.isStartCheckPreviewDrop;

    /// <summary>The input routine of the game in play; none before the board has appeared.</summary>
    public Routine? corouCheckInput;

    /// <summary>The board has appeared: the player's input is read from now on.</summary>
    internal void StartInput() => corouCheckInput = StartCoroutine(ieInputAction());

    private IEnumerator<object?> ieInputAction()
    {
        groupBlockSelected = null;
        session.isStartCheckPreviewDrop = false;
        isPauseGame = false;
        var input = world.input;
        while (true)
        {
            if (!isLockInput)
            {
                if (input.pointerPressed && !world.ui.IsPointerOverUI()) Pick();
                if (groupBlockSelected is null)
                {
                    // Nothing is held: only a press can change that.
                    yield return WaitForInput.instance;
                    continue;
                }
                FollowPointer(groupBlockSelected);
                if (session.isStartCheckPreviewDrop) CheckBlockCanDrop(groupBlockSelected.blocks);
            }
            if (groupBlockSelected is { } held)
            {
                // Nothing places a piece while the game is paused, locked, over or in the background.
                if (isEndGame || isPauseGame || isLockInput || gv.isPauseGame) CancelDrag();
                else if (input.pointerReleased) ReleaseSelected();
            }
            yield return null;
        }
    }

    private Vector3 PointerWorld()
    {
        var cam = world.mainCamera;
        return cam is null ? Vector3.Zero : cam.ScreenToWorld(world.input.pointer);
    }

    private void Pick()
    {
        // A press while a piece is still held (its release was lost outside the window) sends that piece home first.
        if (groupBlockSelected is { } held) ReturnGroupToSlot(held);
        groupBlockSelected = null;
        isGroupCanDrop = false;
        ClearPreviewList();
        var piece = bar.GetPieceAt(PointerWorld());
        if (piece is null || piece.isLock) return;

        groupBlockSelected = piece;
        session.isStartCheckPreviewDrop = false;
        // A finger on the screen means the window is in front again, whether or not it said so.
        isPauseGame = false;
        // The finger moves it from now on: a slide or a flight home still under way stops here.
        world.tweens.KillTarget(piece.transform, property: TweenProperty.Position);
        world.tweens.Scale(piece.transform, Vector3.One, PickUpTime).SetEase(Ease.Linear).OnComplete(_onPickUpDone ??= () => session.isStartCheckPreviewDrop = true);
        piece.ScaleDownBlockChild();
        var n = piece.blocks.Count;
        hitTileBgTemp = HitArray(_hitTempBySize, n);
        _hitTileBg = HitArray(_hitBySize, n);
    }

    private static TileBackgroundController?[] HitArray(TileBackgroundController?[]?[] cache, int n)
    {
        if (n > MaxBlocksPerPiece) return new TileBackgroundController?[n];
        var a = cache[n] ??= new TileBackgroundController?[n];
        Array.Clear(a);
        return a;
    }

    private void FollowPointer(GroupBlockController piece)
    {
        var target = bar.trBottomBar.InverseTransformPoint(PointerWorld() + distaneToTouch);
        var t = piece.transform;
        var f = MathF.Min(1f, FollowRate * world.clock.deltaTime);
        t.localPosition = Vector3.Lerp(t.localPosition, target, f);
    }

    /// <summary>
    /// Accepts this frame's cells under the dragged piece. Can-drop: every block is over a free cell. Changed:
    /// every block is over another cell than last time, or can-drop flipped.
    /// </summary>
    public TileBackgroundController?[] HitTileBg
    {
        get => _hitTileBg;
        set
        {
            var n = Math.Min(value.Length, _hitTileBg.Length);
            var canDrop = n > 0;
            var changed = n > 0;
            for (var k = 0; k < n; k++)
            {
                if (value[k] is null) canDrop = false;
                if (ReferenceEquals(value[k], _hitTileBg[k])) changed = false;
            }
            // A piece's blocks share one lattice with the cells, so they change cells together; rounding right on
            // a border could split them, and the preview must still follow whether a drop is possible.
            if (canDrop != isGroupCanDrop) changed = true;
            Array.Copy(value, _hitTileBg, n);
            isGroupCanDrop = canDrop;
            SetPreviewDrop(canDrop, changed);
        }
    }

    public void SetPreviewDrop(bool canDrop, bool changed)
    {
        var piece = groupBlockSelected;
        if (previewBlocks.Count == 0 && canDrop && piece is not null)
        {
            var prefab = mgr.prefabMgr.GetPrefab(PrefabName.Block) ?? throw new InvalidOperationException("missing template 'Blocks/BlockPrefab'");
            for (var k = 0; k < _hitTileBg.Length; k++)
            {
                var go = SimplePool.Spawn(prefab, cells.trContainMatrix.position, 0f);
                go.transform.SetParent(cells.trContainMatrix, false);
                var b = go.GetComponent<BlockController>()!;
                b.CreateBlock(piece.blockType, cells.spacingTile);
                b.ShowOverlay(true);
                go.transform.localScale = Vector3.One;
                var model = _spareModels.Count > 0 ? _spareModels.Pop() : new BlockPreviewModel();
                model.Reset(b);
                previewBlocks.Add(model);
            }
        }
        if (!changed) return;

        for (var k = 0; k < previewBlocks.Count; k++)
        {
            var last = previewBlocks[k].last_matrixindex;
            if (last.x >= 0 && last.y >= 0 && cells.IsInsideBoard(last.x, last.y)) cells.matrixBlock[last.x, last.y] = null;
        }
        session.previewMask = BoardMask.Zero;
        if (canDrop)
        {
            for (var j = 0; j < previewBlocks.Count; j++)
            {
                var tile = _hitTileBg[j];
                if (tile is null || !cells.dictTileBgs.TryGetValue(tile, out var cell)) continue;
                var model = previewBlocks[j];
                var b = model.block;
                b.transform.localPosition = cells.LocalCell(cell);
                b.gameObject.SetActive(true);
                b.ShowOverlay(true);
                model.last_matrixindex = cell;
                model.current_matrixindex = cell;
                cells.matrixBlock[cell.x, cell.y] = b;
                session.previewMask |= boardModel.CellMask(cell.x, cell.y);
            }
        }
        else
        {
            for (var j = 0; j < previewBlocks.Count; j++)
            {
                var go = previewBlocks[j].block.gameObject;
                if (go.activeSelf) go.SetActive(false);
            }
        }
        CheckPreviewMatched();
    }

    /// <summary>Marks (with the pre-break look) exactly the blocks that lie in a full row or a full column.</summary>
    public void CheckPreviewMatched()
    {
        var found = boardModel.FullLines(session.previewMask, out var columns, out var rows) > 0;
        for (var x = 0; x < cells.matrix_width; x++)
        {
            var full = (columns & (1u << x)) != 0;
            for (var y = 0; y < cells.matrix_height; y++)
            {
                var b = cells.GetBlock(x, y);
                if (b is null) continue;
                if (full) b.ShowEffectPreBreak();
                else b.StopEffectPreBreak();
            }
        }
        for (var y = 0; y < cells.matrix_height; y++)
        {
            var full = (rows & (1u << y)) != 0;
            for (var x = 0; x < cells.matrix_width; x++)
            {
                var b = cells.GetBlock(x, y);
                if (b is null) continue;
                if (full) b.ShowEffectPreBreak();
                else if (!b.IsMathchedPreview) b.StopEffectPreBreak();
            }
        }
        if (found) return;
        for (var k = 0; k < previewBlocks.Count; k++)
        {
            var b = previewBlocks[k].block;
            if (b.gameObject.activeSelf) b.StopEffectPreBreak();
        }
    }

    /// <summary>The held piece flies back to its slot and nothing is placed; false when none was held.</summary>
    public bool CancelDrag()
    {
        if (groupBlockSelected is not { } piece) return false;
        isPauseGame = false;
        groupBlockSelected = null;
        session.isStartCheckPreviewDrop = false;
        isGroupCanDrop = false;
        // Home on real time: a pause holds game time still, and the piece must not hang behind the pause screen.
        ReturnGroupToSlot(piece, realTime: true);
        ClearPreviewList();
        return true;
    }

    private void ReleaseSelected()
    {
        var piece = groupBlockSelected!;
        isPauseGame = false;
        groupBlockSelected = null;
        session.isStartCheckPreviewDrop = false;

        if (!isGroupCanDrop || isEndGame || previewBlocks.Count == 0 || isRunningTutorial && !turns.CheckMatched())
        {
            // The tutorial takes only the drop its step asks for: one that completes a line.
            ReturnGroupToSlot(piece);
        }
        else
        {
            if (isRunningTutorial) mgr.tutorialMgr.DisableHand();
            var anchor = previewBlocks[0].current_matrixindex;
            var square = piece.blockSquares[0];
            var move = new Move(piece.indexBar, anchor.x - square.x, anchor.y - square.y, countdown.CountdownTime());
            if (!isRunningTutorial) replays.Drop(move.slot, move.x, move.y, move.time);
            turns.PlayDrop(piece, move);
        }
        ClearPreviewList();
    }

    internal void PlaceGroup(GroupBlockController piece)
    {
        mgr.audioMgr.PlaySound(AudioConfig.Sound_DropBlock, true);
        var n = Math.Min(previewBlocks.Count, piece.blocks.Count);
        for (var k = 0; k < n; k++)
        {
            var model = previewBlocks[k];
            var b = model.block;
            b.transform.position = piece.blocks[k].transform.position;
            world.tweens.LocalMove(b.transform, cells.LocalCell(model.current_matrixindex), 0.1f).SetEase(Ease.Linear);
            b.ApplyBlockToBoard();
        }
        piece.RealeaseBlockChild();
        SimplePool.Despawn(piece.gameObject);
        if (ReferenceEquals(bar.groupBlockInBar[piece.indexBar], piece))
        {
            bar.groupBlockInBar[piece.indexBar] = null;
            session.bar[piece.indexBar] = default;
        }
    }

    internal void ReturnGroupToSlot(GroupBlockController piece, bool realTime = false)
    {
        world.tweens.Scale(piece.transform, bar.scaleBlockInBar, 0.1f).SetEase(Ease.Linear).SetUpdate(realTime);
        world.tweens.LocalMove(piece.transform, bar.trSlotBlockBar[piece.indexBar].localPosition, 0.1f).SetEase(Ease.Linear).SetUpdate(realTime);
        if (ReleasePreviewBlocks()) CheckPreviewMatched();
    }

    /// <summary>Returns the preview's blocks to the pool and takes them off the board; true when any was on it.</summary>
    internal bool ReleasePreviewBlocks()
    {
        var wasOnBoard = false;
        for (var k = 0; k < previewBlocks.Count; k++)
        {
            var model = previewBlocks[k];
            var b = model.block;
            var cell = model.last_matrixindex;
            if (cells.IsInsideBoard(cell.x, cell.y) && ReferenceEquals(cells.matrixBlock[cell.x, cell.y], b))
            {
                cells.matrixBlock[cell.x, cell.y] = null;
                wasOnBoard = true;
            }
            b.gameObject.SetActive(true);
            SimplePool.Despawn(b.gameObject);
        }
        ClearPreviewList();
        return wasOnBoard;
    }

    internal void ClearPreviewList()
    {
        session.previewMask = BoardMask.Zero;
        for (var k = 0; k < previewBlocks.Count; k++)
        {
            previewBlocks[k].block = null!;
            _spareModels.Push(previewBlocks[k]);
        }
        previewBlocks.Clear();
    }

    /// <summary>The tile under a block centre, or none off the board or over a placed block.</summary>
    private TileBackgroundController? HitTileAt(Vector3 worldPos)
    {
        if (!cells.TryGetCellAtWorld(worldPos, out var cell)) return null;
        if (boardModel.IsOccupied(cell.x, cell.y)) return null;
        return cells.GetTileBg(cell.x, cell.y);
    }

    /// <summary>Fills the hit array for the dragged piece's blocks and hands it to <see cref="HitTileBg"/>.</summary>
    public void CheckBlockCanDrop(List<BlockController> blocks)
    {
        var n = Math.Min(blocks.Count, hitTileBgTemp.Length);
        for (var k = 0; k < n; k++) hitTileBgTemp[k] = HitTileAt(blocks[k].transform.position);
        HitTileBg = hitTileBgTemp;
    }
}
