using Plankora.Engine;

namespace Plankora;

/// <summary>Settings over the home screen: the sound and music switches with their volume sliders, the daily
/// reminder switch and a close button.</summary>
public sealed class PopupSetting : SoundSwitchPopup
{
    public Button? bt_close;
    public Button? bt_reminder;
    public Slider? slider_sound;
    public Slider? slider_music;

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_close = UIFind.Child<Button>(this, UINames.CloseButton);
        bt_reminder = UIFind.Child<Button>(this, UINames.ReminderButton);
        slider_sound = UIFind.Child<Slider>(this, UINames.SoundSlider);
        slider_music = UIFind.Child<Slider>(this, UINames.MusicSlider);
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_close?.AddListener(OnClickClose);
        bt_reminder?.AddListener(OnClickReminder);
        slider_sound?.AddListener(p => ShowVolume(slider_sound, gameMgr.prefsMgr.SoundVolume = VolumeScale.ToDb(p)));
        slider_music?.AddListener(p => ShowVolume(slider_music, gameMgr.prefsMgr.MusicVolume = VolumeScale.ToDb(p)));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState(bt_reminder, gameMgr.prefsMgr.DailyReminderOn);
        slider_sound?.SetValueWithoutNotify(VolumeScale.ToPosition(gameMgr.prefsMgr.SoundVolume));
        slider_music?.SetValueWithoutNotify(VolumeScale.ToPosition(gameMgr.prefsMgr.MusicVolume));
        ShowVolume(slider_sound, gameMgr.prefsMgr.SoundVolume);
        ShowVolume(slider_music, gameMgr.prefsMgr.MusicVolume);
    }

    /// <summary>The level beside its slider, in percent of the slider's travel; "Off" at the left end.</summary>
    private static void ShowVolume(Slider? slider, float db)
    {
        if (slider?.transform.Find(UINames.SliderValueText)?.gameObject.GetComponent<Text>() is not { } label) return;
        var p = VolumeScale.ToPosition(db);
        label.text = p <= 0f ? "Off" : MathF.Round(p * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private void OnClickReminder()
    {
        // Off also takes the armed timer away; on arms it again with a fresh minute.
        gameMgr.notificationMgr.SetDailyReminder(!gameMgr.prefsMgr.DailyReminderOn);
        ShowState(bt_reminder, gameMgr.prefsMgr.DailyReminderOn);
    }

    private void OnClickClose() => SimplePool.Despawn(gameObject);
}
