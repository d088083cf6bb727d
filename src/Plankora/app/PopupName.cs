/*
 * Keys by which PopupMgr finds a screen's template; each has an entry in its constructor.
 */
namespace Plankora;

public enum PopupName
{
    UIHome = 0,
    UIGameplay = 1,
    PopupPause = 2,
    PopupRevive = 3,
    UISumary = 4,
    PopupSetting = 5,
    UIRank = 6,
    PopupRate = 7,
    PopupModeplay = 8,
    UILevelMap = 9,
    UILevelResult = 10,
    PopupConfirm = 11,
    PopupLevelGoals = 12,
    UIStats = 13,
}
