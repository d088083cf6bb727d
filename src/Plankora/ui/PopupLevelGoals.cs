/*
 * Presents a level's goals and holds the game until the player starts. Open reads the level from
 * the board, takes the card from the popup manager, has Fill write the goals into it and then
 * raises the pause event. The button and the keys polled in Update both end in Play, which puts
 * the card back in the pool and raises the resume event. Child parts are looked up once in
 * GetAllComponents and may be missing, so each use checks for null.
 */
using System.Globalization;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The card a level starts with: "Level N", a picture and an amount per goal, and the goals in words. The game
/// waits (paused) under it until Play, Enter or Escape.
/// </summary>
public sealed class PopupLevelGoals : BaseUI
{
    public const int MaxGoals = 4;
    public const string TitleName = "txt_level";
    public const string SlotPrefix = "card_goal_";
    private const float GoalSpacing = 190f;

    private Text? _title;
    private Text? _words;
    /// <summary>
    /// The three arrays share one index: entry k of each belongs to the same goal slot.
    /// </summary>
    private readonly GameObject?[] _slots = new GameObject?[MaxGoals];
    private readonly Image?[] _icons = new Image?[MaxGoals];
    private readonly Text?[] _amounts = new Text?[MaxGoals];
    private int _shownFrame = -1;

    public string goalsText => _words?.text ?? "";

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        _title = UIFind.Child<Text>(this, TitleName);
        _words = UIFind.Child<Text>(this, "txt_goals");
        for (var k = 0; k < MaxGoals; k++)
        {
            var slot = TransformSearch.FindRecursive(transform, SlotPrefix + k);
            _slots[k] = slot?.gameObject;
            _icons[k] = slot?.Find("icon")?.gameObject.GetComponent<Image>();
            _amounts[k] = slot?.Find("amount")?.gameObject.GetComponent<Text>();
        }
        UIFind.Child<Button>(this, "bt_play")?.AddListener(Play);
    }

    /// <summary>Shows the card for the level on the board and pauses the game under it.</summary>
    public static PopupLevelGoals? Open(GameMgr hub, GameLogicController board)
    {
        // Both early returns come before the pause event, so the game is not paused without a card
        // to resume it.
        if (board.level.dataLevel is not { } level) return null;
        var card = hub.popupMgr.ShowPopup(PopupName.PopupLevelGoals, CanvasType.CanvasPopupGameplay)?.GetComponent<PopupLevelGoals>();
        if (card is null) return null;
        var goals = new List<(ConditionPassLevelType, int)>();
        foreach (var c in level.conditions ?? []) goals.Add((c.conditionType, c.para));
        card.Fill(board.level.levelIndex, goals, board.level.levelLoader.timeLimit);
        card._shownFrame = card.world.frameCount;
        hub.gameEvents.RaisePauseGame();
        return card;
    }

    private void Fill(int levelIndex, List<(ConditionPassLevelType type, int amount)> goals, int timeLimit)
    {
        if (_title is not null) _title.text = UIGameplay.LevelTitle(levelIndex);
        if (_words is not null) _words.text = LevelGoalText.Wrap(LevelGoalText.Of(goals, timeLimit), 30);
        // Slots beyond MaxGoals do not exist, so a fifth goal appears only in the words above.
        var n = Math.Min(goals.Count, MaxGoals);
        for (var k = 0; k < MaxGoals; k++)
        {
            _slots[k]?.SetActive(k < n);
            if (k >= n) continue;
            // Centres the visible slots around x = 0: three goals sit at -190, 0 and 190, two at
            // -95 and 95.
            if (_slots[k]?.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2((k - (n - 1) / 2f) * GoalSpacing, 0f);
            if (_icons[k] is { } icon) icon.sprite = LevelGoalsView.IconOf(goals[k].type);
            if (_amounts[k] is { } amount) amount.text = goals[k].amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        var input = world.input;
        // Skips the frame the card was shown in, so the key press that led to it cannot also
        // dismiss it.
        if (world.frameCount == _shownFrame) return;
        if (input.backPressed || input.KeyPressed(KeyPress.Enter) || input.KeyPressed(KeyPress.Space))
        {
            input.backPressed = false;
            Play();
        }
    }

    protected override bool isAnimating => false;

    public void Play()
    {
        // A second call on a hidden card does nothing, so resume is raised once per showing.
        if (!gameObject.activeSelf) return;
        SimplePool.Despawn(gameObject);
        var hub = gameMgr;
        hub.gameEvents.RaiseResumeGame();
        // A timed level's clock waits for its bar to fill, which runs on real time under the card.
        if (GameLogicController.instance is { countdown.maxTimeCountDown: > 0 } board && board.countdown.hourglassState != CountdownBar.HourGlassTick)
            world.clock.timeScale = 0f;
    }
}
