using Plankora.Engine;

namespace Plankora;

/// <summary>
/// Asks before something that cannot be taken back: a question, a line under it, the action and a way out.
/// Escape is the way out.
/// </summary>
public sealed class PopupConfirm : BaseUI
{
    private Text? _title;
    private Text? _message;
    private Text? _yes;
    private Text? _no;
    private Image? _yesIcon;
    private Action? _onYes;
    private Action? _onNo;
    private int _shownFrame = -1;

    public string title => _title?.text ?? "";

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        _title = UIFind.Child<Text>(this, "title");
        _message = UIFind.Child<Text>(this, "txt_message");
        _yes = TransformSearch.FindRecursive(transform, "bt_yes")?.Find("label")?.gameObject.GetComponent<Text>();
        _yesIcon = TransformSearch.FindRecursive(transform, "bt_yes")?.Find("icon")?.gameObject.GetComponent<Image>();
        _no = TransformSearch.FindRecursive(transform, "bt_no")?.Find("label")?.gameObject.GetComponent<Text>();
        UIFind.Child<Button>(this, "bt_yes")?.AddListener(Yes);
        UIFind.Child<Button>(this, "bt_no")?.AddListener(No);
    }

    /// <summary>Shows the question on <paramref name="layer"/>; returns it, or null when the popup cannot be built.</summary>
    public static PopupConfirm? Ask(GameMgr hub, CanvasType layer, string title, string message, Sprite icon, string yes, string no, Action onYes, Action? onNo = null)
    {
        var confirm = hub.popupMgr.ShowPopup(PopupName.PopupConfirm, layer)?.GetComponent<PopupConfirm>();
        if (confirm is null) return null;
        if (confirm._title is not null) confirm._title.text = title;
        if (confirm._message is not null) confirm._message.text = message;
        if (confirm._yes is not null) confirm._yes.text = yes;
        if (confirm._no is not null) confirm._no.text = no;
        if (confirm._yesIcon is not null) confirm._yesIcon.sprite = icon;
        confirm._onYes = onYes;
        confirm._onNo = onNo;
        confirm._shownFrame = confirm.world.frameCount;
        return confirm;
    }

    protected override void Update()
    {
        // The key that asked must not answer in the same frame.
        if (world.input.backPressed && world.frameCount != _shownFrame)
        {
            world.input.backPressed = false;
            No();
        }
    }

    // It only waits for a key or a click, and either wakes the loop by itself.
    protected override bool isAnimating => false;

    public void Yes() => Close(_onYes);

    public void No() => Close(_onNo);

    private void Close(Action? then)
    {
        if (!gameObject.activeSelf) return;
        _onYes = _onNo = null;
        SimplePool.Despawn(gameObject);
        then?.Invoke();
    }
}
