using System.Globalization;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The level map: every campaign level as a numbered stone, the ones not reached yet locked, the next one to
/// play highlighted. A level whose document cannot be read is shown as unavailable.
/// </summary>
public sealed class UILevelMap : BaseUI
{
    public const string NodeName = "level_{0}";

    private readonly Button?[] _nodes = new Button?[LevelCatalog.LevelCount];
    private readonly Image?[] _discs = new Image?[LevelCatalog.LevelCount];
    private readonly Text?[] _labels = new Text?[LevelCatalog.LevelCount];
    private readonly GameObject?[] _locks = new GameObject?[LevelCatalog.LevelCount];
    private readonly bool?[] _playable = new bool?[LevelCatalog.LevelCount];

    public static string NodeOf(int index) => string.Format(CultureInfo.InvariantCulture, NodeName, index + 1);

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        for (var i = 0; i < _nodes.Length; i++)
        {
            var node = UIFind.Child<Button>(this, NodeOf(i));
            _nodes[i] = node;
            if (node is null) continue;
            var index = i;
            node.AddListener(() => OnClickLevel(index));
            _discs[i] = node.GetComponent<Image>();
            _labels[i] = UIFind.Child<Text>(this, node.transform, UINames.NodeLabel);
            _locks[i] = UIFind.Node(this, node.transform, UINames.NodeLock)?.gameObject;
        }
        UIFind.Child<Button>(this, UINames.CloseButton)?.AddListener(() => gameMgr.popupMgr.HidePopUp(PopupName.UILevelMap));
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Levels up to the last unlocked one are open; the last unlocked one is the next to play.</summary>
    public void Refresh()
    {
        var next = Math.Clamp(gameMgr.prefsMgr.LastLevelUnlocked, 0, LevelCatalog.LevelCount - 1);
        for (var i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i] is not { } node) continue;
            var open = i <= next && IsPlayable(i);
            node.interactable = open;
            if (_discs[i] is { } disc)
                disc.color = !open ? Palette.ButtonDisabled : i == next ? Palette.ButtonPrimary : Palette.ButtonSecondary;
            if (_labels[i] is { } label) label.color = open ? Palette.TextWhite : Palette.TextMuted;
            _labels[i]?.gameObject.SetActive(i <= next);
            _locks[i]?.SetActive(i > next);
        }
    }

    /// <summary>Whether level <paramref name="i"/> can be played (read once per run).</summary>
    public bool IsPlayable(int i) => _playable[i] ??= LevelCatalog.IsPlayable(world.resources.LoadText, i);

    public bool IsLocked(int i) => _locks[i]?.activeSelf ?? true;

    private void OnClickLevel(int index)
    {
        if (index > gameMgr.prefsMgr.LastLevelUnlocked || !IsPlayable(index)) return;
        Play(index);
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
