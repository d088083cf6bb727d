using Plankora.Engine;

namespace Plankora;

/// <summary>Settings over the home screen: the sound, music and daily reminder switches and a close button.</summary>
public sealed class PopupSetting : SoundSwitchPopup
{
    public Button? bt_close;
    public Button? bt_reminder;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_close = UIFind.Child<Button>(this, UINames.CloseButton);
        bt_reminder = UIFind.Child<Button>(this, UINames.ReminderButton);
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_close?.AddListener(OnClickClose);
        bt_reminder?.AddListener(OnClickReminder);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState(bt_reminder, gameMgr.prefsMgr.DailyReminderOn);
    }

    private void OnClickReminder()
    {
        // Off also takes the armed timer away; on arms it again with a fresh minute.
        gameMgr.notificationMgr.SetDailyReminder(!gameMgr.prefsMgr.DailyReminderOn);
        ShowState(bt_reminder, gameMgr.prefsMgr.DailyReminderOn);
    }

    private void OnClickClose() => SimplePool.Despawn(gameObject);
}
