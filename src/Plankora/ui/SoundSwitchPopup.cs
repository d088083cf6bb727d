/*
 * Keeps a sound and a music button in step with the stored preferences, for popups that derive
 * from it. Overrides of GetAllComponents, SetUIEvents and OnEnable must call the base, or the
 * buttons stay unfound, unwired or out of date.
 */
using Plankora.Engine;

namespace Plankora;

/// <summary>The sound and music switches the pause and settings popups share; each shows its stored state.</summary>
public abstract class SoundSwitchPopup : BaseUI
{
    public Button? bt_sound;
    public Button? bt_music;
    public string state_on = "on";
    public string state_off = "off";

    public override void GetAllComponents()
    {
        base.GetAllComponents();
        bt_sound = UIFind.Child<Button>(this, UINames.SoundButton);
        bt_music = UIFind.Child<Button>(this, UINames.MusicButton);
    }

    public override void SetUIEvents()
    {
        base.SetUIEvents();
        bt_sound?.AddListener(OnClickSound);
        bt_music?.AddListener(OnClickMusic);
    }

    protected override void OnEnable()
    {
        UpdateUISound();
        UpdateUIMusic();
    }

    public void UpdateUISound() => ShowState(bt_sound, gameMgr.prefsMgr.SoundOn);

    public void UpdateUIMusic() => ShowState(bt_music, gameMgr.prefsMgr.MusicOn);

    /// <summary>
    /// Derived popups can pass a switch of their own, as the settings popup does for its reminder.
    /// With on false, the "on" child is hidden, "off" is shown and the icon drops to 0.4 alpha;
    /// absent children are skipped.
    /// </summary>
    protected void ShowState(Button? bt, bool on)
    {
        if (bt is null) return;
        bt.transform.Find(state_on)?.gameObject.SetActive(on);
        bt.transform.Find(state_off)?.gameObject.SetActive(!on);
        // A switched-off sound also fades its icon.
        if (bt.transform.Find("icon")?.gameObject.GetComponent<Image>() is { } icon) icon.color = icon.color.WithAlpha(on ? 1f : 0.4f);
    }

    private void OnClickSound()
    {
        var prefs = gameMgr.prefsMgr;
        // The preference is flipped first because UpdateUISound reads it back to draw the button.
        prefs.SoundOn = !prefs.SoundOn;
        UpdateUISound();
    }

    private void OnClickMusic()
    {
        var prefs = gameMgr.prefsMgr;
        prefs.MusicOn = !prefs.MusicOn;
        UpdateUIMusic();
    }
}
