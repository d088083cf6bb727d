/*
 * Shows up to four level conditions as a centred row of pills, driven by a version number on the
 * parent's GameLogicController. Awake caches the slot parts by child name. Update then compares
 * the controller's progress version with the last one drawn and, when they differ, refills the
 * slots. FitSlot sizes each pill from its new text and stores the width, and PlaceSlots lays out
 * the row from those widths, so it has to run last.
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

    private readonly SpriteRenderer?[] _icons = new SpriteRenderer?[MaxGoals];
    private readonly TextRenderer?[] _texts = new TextRenderer?[MaxGoals];
    private readonly SpriteRenderer?[] _backs = new SpriteRenderer?[MaxGoals];
    /// <summary>
    /// Pill widths written by FitSlot and read by PlaceSlots within the same redraw.
    /// </summary>
    private readonly float[] _widths = new float[MaxGoals];
    private const float IconSize = 0.66f;
    private const float IconGap = 0.2f;
    private const float PillPad = 0.5f;
    private const float SlotGap = 0.3f;
    private readonly GameObject?[] _slots = new GameObject?[MaxGoals];
    /// <summary>
    /// Progress version last drawn; -1 stands for nothing drawn yet.
    /// </summary>
    private int _shownVersion = -1;
    private GameLogicController? _board;

    protected override void Awake()
    {
        for (var i = 0; i < MaxGoals; i++)
        {
            // Slots are found by the names goal_0 to goal_3; a missing slot or part stays null and
            // is skipped when drawing.
            var slot = TransformSearch.FindRecursive(transform, "goal_" + i);
            _slots[i] = slot?.gameObject;
            _icons[i] = slot is null ? null : TransformSearch.FindRecursive(slot, "icon")?.gameObject.GetComponent<SpriteRenderer>();
            _texts[i] = slot is null ? null : TransformSearch.FindRecursive(slot, "text")?.gameObject.GetComponent<TextRenderer>();
            _backs[i] = slot is null ? null : TransformSearch.FindRecursive(slot, "back")?.gameObject.GetComponent<SpriteRenderer>();
        }
        // Looks on the direct parent only; without a controller there, Update returns at once.
        _board = transform.parent?.gameObject.GetComponent<GameLogicController>();
    }

    /// <summary>
    /// Forces a redraw on reactivation even if the progress version has not moved meanwhile.
    /// </summary>
    protected override void OnEnable() => _shownVersion = -1;

    // Awake only while a change of progress waits to be shown.
    protected override bool isAnimating => _board is not null && _board.level.levelProgressVersion != _shownVersion;

    protected override void Update()
    {
        var board = _board;
        if (board is null || board.level.levelProgressVersion == _shownVersion) return;
        _shownVersion = board.level.levelProgressVersion;
        var level = board.level.dataLevel;
        // With no level loaded the list is empty, so n is 0 and the loop below hides each slot.
        var conditions = level?.conditions ?? [];
        var n = Math.Min(conditions.Length, MaxGoals);
        for (var i = 0; i < MaxGoals; i++)
        {
            var slot = _slots[i];
            if (slot is null) continue;
            slot.SetActive(i < n);
            if (i >= n) continue;
            // Prefers the loader's entry for this condition type, falling back to the level's own
            // condition when there is none.
            var c = board.level.levelLoader.dictConditions.TryGetValue(conditions[i].conditionType, out var live) ? live : conditions[i];
            if (_icons[i] is { } icon) icon.sprite = IconOf(c.conditionType);
            if (_texts[i] is { } text)
            {
                // Progress is capped at the target, so 12 of 10 reads "10/10".
                text.text = c.conditionType == ConditionPassLevelType.TargetScore
                    ? NumberText.Of(Math.Min(c.progress, c.para)) + " / " + NumberText.Of(c.para)
                    : NumberText.Of(Math.Min(c.progress, c.para)) + "/" + NumberText.Of(c.para);
                text.color = c.isPassed ? Palette.CheerCyan : Palette.TextWhite;
            }
            FitSlot(i);
        }
        PlaceSlots(n);
    }

    /// <summary>Each pill as wide as its icon and words, the words clear of the icon.</summary>
    private void FitSlot(int i)
    {
        // Must follow the text change, since the width is measured from it. A text 1 wide gives
        // content 1.86 and a pill of 2.36, with the icon centred at -0.6 and the text at 0.43.
        var text = _texts[i];
        var w = text is null ? 1f : world.platform.TextMeasure.Measure(text.text, text.fontSize).X;
        var content = IconSize + IconGap + w;
        _widths[i] = content + PillPad;
        if (_icons[i] is { } icon) icon.transform.localPosition = new Vector3(-content / 2f + IconSize / 2f, 0f, 0f);
        if (text is not null) text.transform.localPosition = new Vector3(-content / 2f + IconSize + IconGap + w / 2f, 0f, 0f);
        if (_backs[i] is { } back)
        {
            back.transform.localPosition = Vector3.Zero;
            back.size = new Vector2(_widths[i], back.size.Y);
        }
    }

    /// <summary>The pills side by side, centred over the board.</summary>
    private void PlaceSlots(int n)
    {
        // Starts one gap below zero to cancel the gap added after the last pill: two pills 2 wide
        // total 4.3 and sit at -1.15 and 1.15.
        var total = -SlotGap;
        for (var i = 0; i < n; i++) total += _widths[i] + SlotGap;
        var x = -total / 2f;
        for (var i = 0; i < n; i++)
        {
            if (_slots[i] is { } slot) slot.transform.localPosition = new Vector3(x + _widths[i] / 2f, 0f, 0f);
            x += _widths[i] + SlotGap;
        }
    }

    /// <summary>The picture of a condition: the jewel of its colour, its special object, or a trophy for points.</summary>
    public static Sprite IconOf(ConditionPassLevelType type) => type switch
    {
        >= ConditionPassLevelType.Block_Blue and <= ConditionPassLevelType.Block_Yellow => CampaignArt.Jewel((int)type - 1),
        ConditionPassLevelType.Cobweb => CampaignArt.Cobweb,
        ConditionPassLevelType.BombExplore or ConditionPassLevelType.BombIce => CampaignArt.Bomb,
        ConditionPassLevelType.Stone => CampaignArt.Brick,
        ConditionPassLevelType.Rocket => CampaignArt.Rocket,
        _ => IconArt.IconTrophy,
    };
}
