using System.Globalization;
using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The level map: every campaign level numbered in a scrolling grid read from the top, passed ones with their
/// stars, the next one to play ringed, the rest locked. A locked level shakes and says which one comes first;
/// a level whose document cannot be read is shown as unavailable.
/// </summary>
public sealed class UILevelMap : BaseUI
{
    public const string NodeName = "level_{0}";

    private readonly Button?[] _nodes = new Button?[LevelCatalog.LevelCount];
    private readonly Image?[] _discs = new Image?[LevelCatalog.LevelCount];
    private readonly Text?[] _labels = new Text?[LevelCatalog.LevelCount];
    private readonly GameObject?[] _locks = new GameObject?[LevelCatalog.LevelCount];
    private readonly GameObject?[] _rings = new GameObject?[LevelCatalog.LevelCount];
    private readonly Image?[,] _stars = new Image?[LevelCatalog.LevelCount, 3];
    private readonly GameObject?[] _starRows = new GameObject?[LevelCatalog.LevelCount];
    private readonly bool?[] _playable = new bool?[LevelCatalog.LevelCount];
    private Text? _progress;
    private RankScroll? _scroll;

    public static string NodeOf(int index) => string.Format(CultureInfo.InvariantCulture, NodeName, index + 1);

    /// <summary>The toast a locked level answers with; N is the level to finish first.</summary>
    public static string LockedText(int nextLevel) => $"Finish level {(nextLevel + 1).ToString(CultureInfo.InvariantCulture)} first";

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        for (var i = 0; i < _nodes.Length; i++)
        {
            var node = TransformSearch.FindRecursive(transform, NodeOf(i));
            if (node is null) continue;
            var disc = node.Find("disc")?.gameObject;
            var button = disc?.GetComponent<Button>();
            _nodes[i] = button;
            if (button is null) continue;
            var index = i;
            button.AddListener(() => OnClickLevel(index));
            _discs[i] = disc!.GetComponent<Image>();
            _labels[i] = node.Find(UINames.NodeLabel)?.gameObject.GetComponent<Text>();
            _locks[i] = node.Find(UINames.NodeLock)?.gameObject;
            _rings[i] = node.Find("ring")?.gameObject;
            var stars = node.Find("stars");
            _starRows[i] = stars?.gameObject;
            for (var k = 0; k < 3; k++) _stars[i, k] = stars?.Find("star_" + k)?.gameObject.GetComponent<Image>();
        }
        _progress = UIFind.Child<Text>(this, "txt_progress");
        _scroll = TransformSearch.FindRecursive(transform, "viewport")?.gameObject.GetComponent<RankScroll>();
        if (_scroll is not null) _scroll.wheelStep = LevelScreenTemplates.NodeStep;
        UIFind.Child<Button>(this, UINames.CloseButton)?.AddListener(() => gameMgr.popupMgr.HidePopUp(PopupName.UILevelMap));
    }

    protected override void OnEnable()
    {
        Refresh();
        ScrollToNext();
    }

    /// <summary>The level to play next: the last one unlocked.</summary>
    public int nextLevel => Math.Clamp(gameMgr.prefsMgr.LastLevelUnlocked, 0, LevelCatalog.LevelCount - 1);

    /// <summary>Stars shown for a level: its best win, and one for a level passed before stars were kept.</summary>
    public int StarsOf(int i)
    {
        var stars = gameMgr.prefsMgr.GetLevelStars(i);
        return stars > 0 || i >= nextLevel ? stars : 1;
    }

    public void Refresh()
    {
        var next = nextLevel;
        var passed = 0;
        for (var i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i] is not { } node) continue;
            var playable = IsPlayable(i);
            var open = i <= next && playable;
            var stars = StarsOf(i);
            if (stars > 0) passed++;
            // Locked levels still take the click: they answer it by saying which level comes first.
            node.interactable = playable;
            if (_discs[i] is { } disc)
                disc.color = !open ? Palette.ButtonDisabled : i == next && stars == 0 ? Palette.ButtonPrimary : Palette.ButtonSecondary;
            if (_labels[i] is { } label) label.color = open ? Palette.TextWhite : Palette.TextMuted;
            _rings[i]?.SetActive(i == next && open);
            _locks[i]?.SetActive(i > next);
            _starRows[i]?.SetActive(stars > 0);
            // The number sits in the middle of a stone with nothing under it.
            if (_labels[i]?.gameObject.GetComponent<RectTransform>() is { } lrt) lrt.anchoredPosition = new Vector2(0f, stars > 0 || i > next ? 14f : 0f);
            for (var k = 0; k < 3; k++)
                if (_stars[i, k] is { } star) star.color = k < stars ? Palette.CheerGold : Palette.ButtonDisabled;
        }
        if (_progress is not null) _progress.text = $"{passed.ToString(CultureInfo.InvariantCulture)} of {LevelCatalog.LevelCount.ToString(CultureInfo.InvariantCulture)} passed";
    }

    /// <summary>Scrolls so that the next level's row stands in the upper part of the window.</summary>
    public void ScrollToNext()
    {
        if (_scroll is null) return;
        var row = nextLevel / LevelScreenTemplates.Columns;
        _scroll.ScrollTo(Math.Max(0f, (row - 2) * LevelScreenTemplates.NodeStep));
    }

    /// <summary>Whether level <paramref name="i"/> can be played (read once per run).</summary>
    public bool IsPlayable(int i) => _playable[i] ??= LevelCatalog.IsPlayable(world.resources.LoadText, i);

    public bool IsLocked(int i) => _locks[i]?.activeSelf ?? true;

    private void OnClickLevel(int index)
    {
        if (!IsPlayable(index)) return;
        if (index > gameMgr.prefsMgr.LastLevelUnlocked)
        {
            Shake(index);
            gameMgr.popupMgr.ShowPopupText(LockedText(nextLevel), CanvasType.CanvasPopupGeneral);
            return;
        }
        Play(index);
    }

    /// <summary>A short side-to-side shake of a level's stone, settling back where it was.</summary>
    private void Shake(int index)
    {
        var rt = _nodes[index]?.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var home = new Vector2((index % LevelScreenTemplates.Columns - (LevelScreenTemplates.Columns - 1) / 2f) * LevelScreenTemplates.NodeStep, rt.anchoredPosition.Y);
        var t = 0f;
        world.tweens.Float(() => t, v =>
        {
            t = v;
            rt.anchoredPosition = home + new Vector2(MathF.Sin(v * MathF.PI * 8f) * 16f * (1f - v), 0f);
        }, 1f, 0.45f, rt, gameObject).SetUpdate(true);
        gameMgr.audioMgr.PlaySound(AudioConfig.Sound_buttonTick, true);
    }

    /// <summary>Enters level <paramref name="index"/>; the classic mode played last stays the one a launch resumes.</summary>
    public static void Play(int index)
    {
        var hub = gameMgr;
        hub.generalVariables.gameModeSelected = GameModeType.LevelMode;
        hub.generalVariables.levelSelected = index;
        hub.popupMgr.HidePopUp(PopupName.UILevelMap);
        hub.sceneMgr.LoadSceneGameplay();
    }
}
