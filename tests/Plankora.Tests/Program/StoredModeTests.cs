using Plankora.Engine;
using Plankora.Tests.Screens;

namespace Plankora.Tests.Program;

/// <summary>A stored last mode this build cannot start must not start: the player is asked for a mode instead.</summary>
public sealed class StoredModeTests
{
    [Theory]
    [InlineData("TimeMode", false)]
    [InlineData("LevelMode", false)]
    [InlineData("BombMode", false)]
    [InlineData("iceMODE", false)]
    [InlineData("Classic88", true)]
    public void A_stored_mode_the_home_screen_cannot_start_falls_back_to_the_mode_choice(string stored, bool playable)
    {
        using var game = new GameHost(seedPrefs: p =>
        {
            p.SetString(Boot.LastModeKey, stored);
            p.SetInt("firstplay", 1);
        });
        game.PastSplash();

        var popups = game.hub.popupMgr;
        Assert.Equal(playable ? SceneType.Gameplay : SceneType.Home, game.hub.generalVariables.currentScene);
        Assert.Equal(!playable, popups.CheckPopupActive(PopupName.PopupModeplay));
        Assert.Equal(playable, GameLogicController.instance is { isActiveAndEnabled: true });
        if (playable) return;
        // Asked again; closing the question leads to the home menu, not to an empty screen.
        var choice = game.Screen<PopupModeplay>(PopupName.PopupModeplay);
        game.Seconds(0.5);
        game.Click(UIFind.Child<Button>(choice, "bt_close")!);
        Assert.True(popups.CheckPopupActive(PopupName.UIHome));
    }
}
