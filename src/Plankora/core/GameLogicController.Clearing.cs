using System.Numerics;
using Plankora.Engine;

namespace Plankora;

// Full lines, the spreading clearing sequences, destroying blocks, and the score of a drop.
public sealed partial class GameLogicController
{
    public const float deltaTimeDestroyBlock = 0.08f;
    private const float Sqrt2 = 1.4142135f;

    public readonly List<RowcolumnDestroy> listdestroy = new();
    private int _cntThreadDestroy;
    private readonly WaitForSeconds _waitStep = new(deltaTimeDestroyBlock);
    private readonly WaitForSeconds _waitStepDiagonal = new(deltaTimeDestroyBlock * Sqrt2);
    private Vector3? _cameraRest;

    /// <summary>
    /// Clearing sequences still running. Above 0 the controls stay locked; back at 0 they unlock and the
    /// no-move test runs.
    /// </summary>
    public int ReportThreadDestroy
    {
        get => _cntThreadDestroy;
        set
        {
            if (isRunningTutorial && value == 0 && _cntThreadDestroy > 0)
            {
                _mgr.tutorialMgr.NextStep();
                _cntThreadDestroy = 0;
                LockGameControl(false);
                if (!isRunningTutorial) CheckAllGroupBlockCanDrop();
                return;
            }
            _cntThreadDestroy = value;
            if (value > 0)
            {
                LockGameControl(true);
                return;
            }
            LockGameControl(false);
            if (!isRunningTutorial) CheckAllGroupBlockCanDrop();
        }
    }

    /// <summary>Points for clearing n lines at once: 20 · n · (n + 1) / 2.</summary>
    public static int BonusForLines(int n) => GameConfig.ScoreRowBreak * n * (n + 1) / 2;

    /// <summary>A column is full when every cell holds a block and none of them carries a brick.</summary>
    public bool IsColumnFull(int x)
    {
        for (var y = 0; y < matrix_height; y++)
        {
            var b = GetBlock(x, y);
            if (b is null || b.CheckBlockContainAddtionObject(AdditionBlockType.Brick)) return false;
        }
        return matrix_height > 0;
    }

    public bool IsRowFull(int y)
    {
        for (var x = 0; x < matrix_width; x++)
        {
            var b = GetBlock(x, y);
            if (b is null || b.CheckBlockContainAddtionObject(AdditionBlockType.Brick)) return false;
        }
        return matrix_width > 0;
    }

    /// <summary>True when any column (left to right) or row (bottom to top) is full.</summary>
    public bool CheckMatched()
    {
        for (var x = 0; x < matrix_width; x++)
            if (IsColumnFull(x)) return true;
        for (var y = 0; y < matrix_height; y++)
            if (IsRowFull(y)) return true;
        return false;
    }

    /// <summary>
    /// Run right after a drop's blocks are on the board: clears the lines it completed, spreading from the dropped
    /// piece, and awards the line bonus. False when nothing was completed.
    /// </summary>
    public bool CheckMatchedAndDestroy(int droppedBlockType)
    {
        _cntThreadDestroy = 0;
        listdestroy.Clear();

        var found = false;
        for (var x = 0; x < matrix_width; x++)
        {
            for (var y = 0; y < matrix_height; y++)
            {
                var b = GetBlock(x, y);
                if (b is null || !b.IsMathchedPreview) continue;
                b.ApplyBlockChange(droppedBlockType);
                found = true;
            }
        }
        if (!found)
        {
            ReportThreadDestroy = 0;
            return false;
        }

        _mgr.audioMgr.PlaySound(AudioConfig.Sound_ting, true);
        var n = 0;
        for (var x = 0; x < matrix_width; x++)
        {
            if (!IsColumnFull(x)) continue;
            n++;
            if (FirstPreviewCell(x, column: true) is { } cell) listdestroy.Add(new RowcolumnDestroy(DirectionDestroy.Vertical, cell));
        }
        for (var y = 0; y < matrix_height; y++)
        {
            if (!IsRowFull(y)) continue;
            n++;
            if (FirstPreviewCell(y, column: false) is { } cell) listdestroy.Add(new RowcolumnDestroy(DirectionDestroy.Horizontal, cell));
        }
        for (var i = 0; i < listdestroy.Count; i++) StartDestroySequence(listdestroy[i].direction, listdestroy[i].posStartDestroy);

        // In play one sequence runs per full line; counting the ones actually started keeps the lock honest even
        // for a full line the drop did not touch (it still counts for the bonus).
        ReportThreadDestroy = _cntThreadDestroy;

        var bonus = BonusForLines(n);
        SpawnFloatingScore(bonus);
        gv.ScoreGame += bonus;
        Cheer(n);
        return true;
    }

    private Vector2Int? FirstPreviewCell(int line, bool column)
    {
        for (var k = 0; k < previewBlocks.Count; k++)
        {
            var cell = previewBlocks[k].current_matrixindex;
            if ((column ? cell.x : cell.y) == line) return cell;
        }
        return null;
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
        var cam = world.mainCamera?.transform;
        if (cam is null) return;
        // A new shake starts from rest, so overlapping cheers never leave the camera off centre.
        _cameraRest ??= cam.localPosition;
        if (world.tweens.KillTarget(cam) > 0) cam.localPosition = _cameraRest.Value;
        world.tweens.ShakePosition(cam, 0.5f, 0.08f, 35, 90f, snapping: false, fadeOut: false).SetEase(Ease.Linear);
    }

    /// <summary>Starts one clearing sequence; its first blocks go at once.</summary>
    public Routine StartDestroySequence(DirectionDestroy direction, Vector2Int start) =>
        StartCoroutine(ieDestroyBlock(direction, start));

    /// <summary>The reach of a sequence from (x0, y0): how many steps it takes to pass the far edge.</summary>
    public static int ReachOf(DirectionDestroy d, int x0, int y0, int width, int height) => d switch
    {
        DirectionDestroy.Horizontal => Math.Max(x0, width - x0),
        DirectionDestroy.Vertical => Math.Max(y0, height - y0),
        _ => Math.Max(Math.Max(x0, width - x0), Math.Max(y0, height - y0)),
    };

    private IEnumerator<object?> ieDestroyBlock(DirectionDestroy d, Vector2Int start)
    {
        _cntThreadDestroy += 1;
        int x0 = start.x, y0 = start.y;
        var reach = ReachOf(d, x0, y0, matrix_width, matrix_height);
        var wait = d is DirectionDestroy.Horizontal or DirectionDestroy.Vertical ? _waitStep : _waitStepDiagonal;
        DestroyIfPresent(x0, y0);
        for (var i = 1; i <= reach; i++)
        {
            switch (d)
            {
                case DirectionDestroy.Horizontal:
                    DestroyIfPresent(x0 - i, y0);
                    DestroyIfPresent(x0 + i, y0);
                    break;
                case DirectionDestroy.Vertical:
                    DestroyIfPresent(x0, y0 - i);
                    DestroyIfPresent(x0, y0 + i);
                    break;
                case DirectionDestroy.DiagonalLeft:
                    DestroyIfPresent(x0 - i, y0 + i);
                    DestroyIfPresent(x0 + i, y0 - i);
                    break;
                default:
                    DestroyIfPresent(x0 - i, y0 - i);
                    DestroyIfPresent(x0 + i, y0 + i);
                    break;
            }
            yield return wait;
        }
        ReportThreadDestroy = ReportThreadDestroy - 1;
        if (_cntThreadDestroy == 0) StoreTurn();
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
        if (!b.gameObject.activeSelf) matrixBlock[x, y] = null;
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
            var cell = previewBlocks[random.Next(0, previewBlocks.Count)].current_matrixindex;
            pos = trContainMatrix.TransformPoint(LocalCell(cell));
        }
        pos.Z = 0f;
        var go = SimplePool.Spawn(prefab, pos, 0f);
        var text = go.GetComponentInChildren<TextRenderer>();
        if (text is not null) text.text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
