using System.Numerics;
using Plankora.Engine;

namespace Plankora.Tests.Screens;

/// <summary>The settings popup's volume sliders: dragged with the pointer, stored, heard, and ruled by the switches.</summary>
public sealed class VolumeSliderTests
{
    private static Vector2 OnTrack(GameHost g, Slider s, float share)
    {
        g.world.ui.Layout();
        var rt = s.trackRect!;
        var canvas = Canvas.Of(rt.transform)!;
        return canvas.CanvasToScreen(new Vector2(rt.rect.x + share * rt.rect.width, rt.rect.center.Y));
    }

    private static string Label(Slider s) => s.transform.Find(UINames.SliderValueText)!.gameObject.GetComponent<Text>()!.text;

    private static PopupSetting Open(GameHost g)
    {
        g.Click(g.ButtonOf(g.Screen<UIHome>(PopupName.UIHome), "bt_setting"));
        return g.Screen<PopupSetting>(PopupName.PopupSetting);
    }

    [Fact]
    public void Dragging_a_slider_sets_stores_and_shows_its_level_and_a_switch_off_stays_silent()
    {
        using var g = Boot.Returning();
        g.PastSplash();
        g.hub.sceneMgr.LoadSceneHome();
        g.Seconds(1.0);
        var setting = Open(g);
        var music = setting.slider_music!;
        var sound = setting.slider_sound!;
        Assert.Equal(("100%", "100%"), (Label(music), Label(sound)));

        // Press near the right end, drag to the middle, release there (off the knob all along).
        g.Press(OnTrack(g, music, 0.9f));
        g.Move(OnTrack(g, music, 0.7f));
        g.Release(OnTrack(g, music, 0.5f));
        Assert.Equal(-12f, g.hub.prefsMgr.MusicVolume, 1);
        Assert.Equal(-12f, g.hub.audioMgr.MusicVolume, 1);
        Assert.Equal("50%", Label(music));
        Assert.True(g.hub.prefsMgr.MusicOn, "a slider leaves its switch alone");
        // A move after the release changes nothing.
        g.Move(OnTrack(g, music, 0.9f));
        Assert.Equal(-12f, g.hub.prefsMgr.MusicVolume, 1);

        // The music switch off is silence at the mixer, whatever the slider does meanwhile; on brings the slider back.
        g.Click(setting.bt_music!);
        Assert.Equal(-90f, g.hub.audioMgr.MusicVolume);
        g.Press(OnTrack(g, music, 0.25f));
        g.Release(OnTrack(g, music, 0.25f));
        Assert.Equal(-90f, g.hub.audioMgr.MusicVolume);
        g.Click(setting.bt_music!);
        Assert.Equal(-24.1f, g.hub.audioMgr.MusicVolume, 1);

        // The effects slider dragged past the left end is off.
        g.Press(OnTrack(g, sound, 0.5f));
        g.Release(OnTrack(g, sound, -0.2f));
        Assert.Equal("Off", Label(sound));
        Assert.True(g.hub.prefsMgr.SoundVolume <= AudioConfig.MIN_SFX_VOLUME);
        Assert.Equal(-90f, g.hub.audioMgr.SoundVolume);

        // Closed and opened again, the popup shows what was stored.
        g.Click(setting.bt_close!);
        setting = Open(g);
        Assert.Equal(0.25f, setting.slider_music!.value, 2);
        Assert.Equal(("25%", "Off"), (Label(setting.slider_music), Label(setting.slider_sound!)));
    }
}
