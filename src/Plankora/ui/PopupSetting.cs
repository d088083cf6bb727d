using Plankora.Engine;

namespace Plankora;

/// <summary>Settings over the home screen: the sound and music switches and a close button.</summary>
public sealed class PopupSetting : SoundSwitchPopup
{
    public Button? bt_close;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_close = UIFind.Child<Button>(this, "bt_close");
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_close?.AddListener(OnClickClose);
    }

    private void OnClickClose() => SimplePool.Despawn(gameObject);
}
