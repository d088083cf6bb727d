using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// Full lines, the spreading clearing sequences, destroying blocks, and the score of a drop.
public sealed partial class GameLogicController
{
    public const float deltaTimeDestroyBlock = 0.08f;
    private const float Sqrt2 = 1.4142135f;

    /// <summary>Least room in world units between a floating score and the screen's side.</summary>
    private const float EdgeMargin = 0.15f;

    public ValueList<RowcolumnDestroy> listdestroy => session.listdestroy;
    private readonly ValueList<Vector2Int> _dropCells = new();
    private readonly WaitForSeconds _waitStep = new(deltaTimeDestroyBlock);
    private readonly WaitForSeconds _waitStepDiagonal = new(deltaTimeDestroyBlock * Sqrt2);

    /// <summary>
    /// Clearing sequences still running. Above 0 the controls stay locked; back at 0 they unlock and the
    /// no-move test runs.
    /// </summary>
    public int ReportThreadDestroy
    {
        get => session.cntThreadDestroy;
        set
        {
            if (isRunningTutorial && value == 0 && session.cntThreadDestroy > 0)
            {
                _mgr.tutorialMgr.PassStep();
                session.cntThreadDestroy = 0;
                LockGameControl(false);
                if (!isRunningTutorial) CheckAllGroupBlockCanDrop();
                return;
            }
            session.cntThreadDestroy = value;
            if (value > 0)
            {
                LockGameControl(true);
                return;
            }
            LockGameControl(false);
            if (CheckBombBlast()) return;
            if (!isRunningTutorial) CheckAllGroupBlockCanDrop();
        }
    }

    /// <summary>True when any column or row is full, the drop preview counted in.</summary>
    public bool CheckMatched() => boardModel.AnyFullLine(session.previewMask);

    /// <summary>
    /// Run right after a drop's blocks are on the board: clears the lines it completed, spreading from the dropped
    /// piece, and awards the line bonus. False when nothing was completed; the board is not settled then.
    /// </summary>
    public bool CheckMatchedAndDestroy(int droppedBlockType)
    {
        session.cntThreadDestroy = 0;
        session.linesLastDrop = 0;
        listdestroy.Clear();

        var found = false;
        for (var x = 0; x < matrix_width; x++)
        {
            for (var y = 0; y < matrix_height; y++)
            {
                var b = GetBlock(x, y);
                if (b is null || !b.IsMathchedPreview) continue;
                b.ApplyBlockChange(droppedBlockType);
                boardModel.Set(x, y, droppedBlockType);
                found = true;
            }
        }
        // Nothing cleared: the caller scores the drop first and then settles the board, so the verdict sees the
        // score (a won level beats no move).
        if (!found) return false;

        _mgr.audioMgr.PlaySound(AudioConfig.Sound_ting, true);
        _dropCells.Clear();
        for (var k = 0; k < previewBlocks.Count; k++) _dropCells.Add(previewBlocks[k].current_matrixindex);
        var n = boardModel.PlanClearing(_dropCells, listdestroy);
        session.linesLastDrop = n;
        var bonus = BoardModel.PointsForDrop(previewBlocks.Count, n);
        // Scored before the clearing starts: a goal met by a block it breaks ends the game with the line's points in.
        gv.ScoreGame += bonus;
        for (var i = 0; i < listdestroy.Count; i++) StartDestroySequence(listdestroy[i].direction, listdestroy[i].posStartDestroy);

        // In play one sequence runs per full line; counting the ones actually started keeps the lock honest even
        // for a full line the drop did not touch (it still counts for the bonus).
        ReportThreadDestroy = session.cntThreadDestroy;

        // The tutorial scores nothing, so it shows no points either.
        if (!isRunningTutorial) SpawnFloatingScore(bonus);
        Cheer(n);
        return true;
    }

    private void Cheer(int lines)
    {
        if (lines < 2) return;
        var (text, sound) = lines switch
        {
            2 => (_textCool, AudioConfig.Sound_Good),
            3 => (_textGreat, AudioConfig.Sound_Great),
            _ => (_textExcellent, AudioConfig.Sound_Excellent),
        };
        if (text is not null) SimplePool.Spawn(text, new Vector3(0f, 1f, 0f), 0f);
        _mgr.audioMgr.PlaySound(sound, true);
        ShakeCamera();
    }

    private void ShakeCamera()
    {
        // A shake replacing a running one starts from the rest position, so overlapping cheers never leave it off centre.
        var cam = world.mainCamera?.transform;
        if (cam is not null) world.tweens.ShakePosition(cam, 0.5f, 0.08f, 35, 90f, snapping: false, fadeOut: false).SetEase(Ease.Linear);
    }

    /// <summary>Starts one clearing sequence; its first blocks go at once.</summary>
    public Routine StartDestroySequence(DirectionDestroy direction, Vector2Int start) =>
        StartCoroutine(ieDestroyBlock(direction, start));

    private IEnumerator<object?> ieDestroyBlock(DirectionDestroy d, Vector2Int start)
    {
        session.cntThreadDestroy += 1;
        int x0 = start.x, y0 = start.y;
        var reach = BoardModel.ReachOf(d, x0, y0, matrix_width, matrix_height);
        var wait = d is DirectionDestroy.Horizontal or DirectionDestroy.Vertical ? _waitStep : _waitStepDiagonal;
        DestroyIfPresent(x0, y0);
        for (var i = 1; i <= reach; i++)
        {
            var (first, second) = BoardModel.StepCells(d, x0, y0, i);
            DestroyIfPresent(first.x, first.y);
            DestroyIfPresent(second.x, second.y);
            yield return wait;
        }
        ReportThreadDestroy = ReportThreadDestroy - 1;
        if (session.cntThreadDestroy == 0) StoreTurn();
    }

    private void DestroyIfPresent(int x, int y)
    {
        if (GetBlock(x, y) is not null) DestroyBlock(x, y);
    }

    /// <summary>Destroys the block in a cell; a rocket on it sets off its own sequences once it is gone.</summary>
    public void DestroyBlock(int x, int y)
    {
        var b = GetBlock(x, y);
        if (b is null) return;
        var rocket = AdditionBlockType.None;
        if (b.additionObjects.Count > 0 && !b.CheckContainObjectLock()) rocket = b.additionObjects[0].typeObject;
        b.DestroyBlock();
        if (!b.gameObject.activeSelf)
        {
            matrixBlock[x, y] = null;
            boardModel.Clear(x, y);
            session.specialCells &= ~boardModel.CellMask(x, y);
        }
        var cell = new Vector2Int(x, y);
        if (rocket == AdditionBlockType.RocketDiagonal)
        {
            StartDestroySequence(DirectionDestroy.DiagonalLeft, cell);
            StartDestroySequence(DirectionDestroy.DiagonalRight, cell);
        }
        else if (rocket == AdditionBlockType.RocketHorzVert)
        {
            StartDestroySequence(DirectionDestroy.Horizontal, cell);
            StartDestroySequence(DirectionDestroy.Vertical, cell);
        }
    }

    /// <summary>Shows the line bonus over a random block of the drop.</summary>
    public void SpawnFloatingScore(int points) => SpawnFloating(PrefabName.FloatingScore, points);

    /// <summary>Shows the per-block points over a random block of the drop.</summary>
    public void SpawnFloatingSmallScore(int points) => SpawnFloating(PrefabName.FloatingSmallScore, points);

    private void SpawnFloating(PrefabName name, int points)
    {
        var prefab = _mgr.prefabMgr.GetPrefab(name);
        if (prefab is null) return;
        var pos = trContainMatrix.position;
        if (previewBlocks.Count > 0)
        {
            var cell = previewBlocks[world.random.Next(0, previewBlocks.Count)].current_matrixindex;
            pos = trContainMatrix.TransformPoint(LocalCell(cell));
        }
        pos.Z = 0f;
        var label = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var go = SimplePool.Spawn(prefab, pos, 0f);
        var text = go.GetComponentInChildren<TextRenderer>();
        if (text is null) return;
        text.text = label;
        // Over a cell at the board's edge the number would run past the screen's side.
        if (world.mainCamera is { } cam)
            go.transform.position = pos with { X = KeepTextInside(pos.X, text, go.transform, cam) };
    }

    /// <summary>
    /// The x nearest <paramref name="x"/> at which the text, at its full size (its pop only ever shrinks it), stays
    /// inside the screen's width.
    /// </summary>
    private float KeepTextInside(float x, TextRenderer text, Transform root, Camera cam)
    {
        var ppu = cam.PixelsPerUnit;
        var size = text.fontSize * MathF.Abs(root.lossyScale.Y);
        var halfText = world.platform.TextMeasure.Measure(text.text, size * ppu).X * 0.5f / ppu + text.outlineWidth * size;
        var halfScreen = _mgr.generalVariables.screenWidth * 0.5f - EdgeMargin;
        var centre = cam.transform.position.X;
        return halfText >= halfScreen ? centre : Math.Clamp(x, centre - halfScreen + halfText, centre + halfScreen - halfText);
    }
}
