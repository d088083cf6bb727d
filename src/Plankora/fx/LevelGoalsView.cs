/*
 * Shows level conditions in pre-built child slots. Awake looks up the slots and the board on the
 * parent object, and tolerates missing ones. Update then compares the board's progress version
 * with the last one shown and rewrites the slots only when they differ. The same comparison drives
 * isAnimating, so both must keep using _shownVersion.
 */
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The level's goals above the board: one slot per condition with its picture and "progress/amount", ticked
/// when met. Redrawn only when the progress changes; hidden outside level mode.
/// </summary>
public sealed class LevelGoalsView : Component
{
    public const int MaxGoals = 4;
    private const float Spacing = 2.5f;

    private readonly SpriteRenderer?[] _icons = new SpriteRenderer?[MaxGoals];
    private readonly TextRenderer?[] _texts = new TextRenderer?[MaxGoals];
    private readonly GameObject?[] _slots = new GameObject?[MaxGoals];
    private int _shownVersion = -1;
    private GameLogicController? _board;

    protected override void Awake()
    {
        for (var i = 0; i < MaxGoals; i++)
        {
            // Slots are found by name, "goal_0" to "goal_3"; a missing slot leaves nulls at its
            // index, which Update skips.
            var slot = TransformSearch.FindRecursive(transform, "goal_" + i);
            _slots[i] = slot?.gameObject;
            _icons[i] = slot is null ? null : TransformSearch.FindRecursive(slot, "icon")?.gameObject.GetComponent<SpriteRenderer>();
            _texts[i] = slot is null ? null : TransformSearch.FindRecursive(slot, "text")?.gameObject.GetComponent<TextRenderer>();
        }
        _board = transform.parent?.gameObject.GetComponent<GameLogicController>();
    }

    /// <summary>
    /// Forgets the shown version, so the next Update redraws even if progress stood still while
    /// inactive; this relies on the board's version not being -1.
    /// </summary>
    protected override void OnEnable() => _shownVersion = -1;

    // Awake only while a change of progress waits to be shown.
    protected override bool isAnimating => _board is not null && _board.levelProgressVersion != _shownVersion;

    protected override void Update()
    {
        var board = _board;
        if (board is null || board.levelProgressVersion == _shownVersion) return;
        _shownVersion = board.levelProgressVersion;
        var level = board.dataLevel;
        // Without a level the list is empty, so n is 0 and every slot is hidden.
        var conditions = level?.conditions ?? [];
        var n = Math.Min(conditions.Length, MaxGoals);
        for (var i = 0; i < MaxGoals; i++)
        {
            var slot = _slots[i];
            if (slot is null) continue;
            slot.SetActive(i < n);
            if (i >= n) continue;
            // Centres the row on the parent: three goals sit at -2.5, 0 and 2.5, two at -1.25 and
            // 1.25.
            slot.transform.localPosition = new Vector3((i - (n - 1) / 2f) * Spacing, 0f, 0f);
            // Prefers the loader's entry for this condition type, falling back to the level's own
            // condition when there is none.
            var c = board.levelLoader.dictConditions.TryGetValue(conditions[i].conditionType, out var live) ? live : conditions[i];
            if (_icons[i] is { } icon) icon.sprite = IconOf(c.conditionType);
            if (_texts[i] is { } text)
            {
                // Progress is capped at the target, so 12 of 10 reads "10/10"; target scores get
                // spaces round the slash.
                text.text = c.conditionType == ConditionPassLevelType.TargetScore
                    ? NumberText.Of(Math.Min(c.progress, c.para)) + " / " + NumberText.Of(c.para)
                    : NumberText.Of(Math.Min(c.progress, c.para)) + "/" + NumberText.Of(c.para);
                text.color = c.isPassed ? Palette.CheerCyan : Palette.TextWhite;
            }
        }
    }

    /// <summary>The picture of a condition: the jewel of its colour, its special object, or a trophy for points.</summary>
    public static Sprite IconOf(ConditionPassLevelType type) => type switch
    {
        >= ConditionPassLevelType.Block_Blue and <= ConditionPassLevelType.Block_Yellow => Art.Jewel((int)type - 1),
        ConditionPassLevelType.Cobweb => Art.Cobweb,
        ConditionPassLevelType.BombExplore or ConditionPassLevelType.BombIce => Art.Bomb,
        ConditionPassLevelType.Stone => Art.Brick,
        ConditionPassLevelType.Rocket => Art.Rocket,
        _ => Art.IconTrophy,
    };
}
