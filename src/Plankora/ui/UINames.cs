/*
 * Holds the widget names as compile-time strings, with no state or logic. A screen passes one to a
 * lookup such as UIFind.Child, and the screens here skip a widget that comes back null, so a wrong
 * name shows up as a dead button or an unfilled text and not as an exception. Being constants, the
 * values are copied into the code that uses them, so another assembly must be rebuilt after a
 * change.
 */
namespace Plankora;

/// <summary>
/// The names of the widgets a screen's component finds in what its template built. The template names them from
/// here and the component looks them up from here, so the two cannot drift apart; every screen's lookups are
/// checked against its template in a test.
/// </summary>
public static class UINames
{
    public const string Best10x10Text = "txt_best_10x10";
    public const string Best8x8Text = "txt_best_8x8";
    public const string BestText = "txt_best";
    public const string Board10x10Button = "bt_10x10";
    public const string Board8x8Button = "bt_8x8";
    public const string CampaignButton = "bt_campaign";
    /// <summary>
    /// UIStats finds its close button through the literal "bt_close", so changing this value does
    /// not change that lookup.
    /// </summary>
    public const string CloseButton = "bt_close";
    public const string CloseRenameButton = "bt_close_rename";
    public const string Content = "content";
    public const string ContinueButton = "bt_continue";
    public const string CountdownFill = "img_process";
    public const string CountdownText = "txt_countdown";
    /// <summary>
    /// The home screen's own daily button; the longer name below is a separate widget.
    /// </summary>
    public const string DailyButton = "bt_daily";
    public const string DailyChoiceButton = "bt_daily_mode";
    public const string DailyText = "txt_daily";
    public const string HintButton = "bt_hint";
    public const string HomeButton = "bt_home";
    public const string LevelsButton = "bt_levels";
    public const string Loading = "go_loading";
    public const string RenameLoading = "go_loading_rename";
    public const string MapButton = "bt_map";
    public const string Medal = "medal";
    public const string MessageText = "txt_content";
    public const string ModeText = "txt_mode";
    public const string MusicButton = "bt_music";
    public const string MusicSlider = "slider_music";
    public const string MyRank = "myRank";
    public const string MyScoreText = "txt_myscore";
    public const string NameInput = "InputField";
    public const string NameText = "txt_name";
    public const string NextButton = "bt_next";
    public const string NoThanksButton = "bt_nothank";
    /// <summary>
    /// Looked up inside one level's node on the map, so the same short name can repeat for each
    /// level.
    /// </summary>
    public const string NodeLabel = "label";
    public const string NodeLock = "lock";
    public const string OkButton = "bt_ok";
    public const string PauseButton = "bt_pause";
    public const string PlayButton = "bt_play";
    public const string RankButton = "bt_rank";
    public const string RankList = "ContentBoard";
    public const string RankText = "txt_rank";
    public const string RateButton = "bt_rate";
    /// <summary>
    /// Shown only after a loss, with a sprite picked by how the level ended.
    /// </summary>
    public const string ReasonPicture = "img_reason";
    public const string ReasonText = "txt_reason";
    public const string ReminderButton = "bt_reminder";
    public const string RenameButton = "bt_rename";
    public const string RenamePopup = "popupRename";
    public const string RestartButton = "bt_restart";
    public const string RetryButton = "bt_retry";
    public const string ScoreText = "txt_score";
    public const string SettingsButton = "bt_setting";
    public const string ShareButton = "bt_share";
    public const string SliderValueText = "txt_value";
    public const string SoundButton = "bt_sound";
    public const string SoundSlider = "slider_sound";
    /// <summary>
    /// The level result looks for star_0 to star_2 beneath this node, so renaming it loses the row
    /// and its three images together. UILevelMap uses the literal "stars" for its own rows.
    /// </summary>
    public const string Stars = "stars";
    public const string VerifiedMark = "verified";
    public const string TitleText = "txt_title";
    public const string WatchButton = "bt_watch";
    public const string WatchReplayButton = "bt_watch_replay";
}
