namespace Plankora;

/// <summary>
/// The ad network's identifiers as shipped. They are only the defaults of <see cref="AdSettings"/>: the
/// settings file beside the program replaces them; the desktop build uses the Android set.
/// </summary>
public static class AdsConfig
{
    public const string ID_ADMOB_ANDROID_APP = "local-android-app-plankora";
    public const string ID_ADMOB_IOS_APP = "local-ios-app-plankora";
    public const string ID_ADMOB_ANDROID_BANNER = "local-android-banner";
    public const string ID_ADMOB_ANDROID_INTERSTITIAL = "local-android-interstitial";
    public const string ID_ADMOB_ANDROID_REWARDVIDEO = "local-android-rewardvideo";
    public const string ID_ADMOB_ANDROID_BANNER_PAUSEGAME = "local-android-banner-pausegame";
    public const string ID_ADMOB_IOS_BANNER = "local-ios-banner";
    public const string ID_ADMOB_IOS_INTERSTITIAL = "local-ios-interstitial";
    public const string ID_ADMOB_IOS_REWARDVIDEO = "local-ios-rewardvideo";
    public const string ID_ADMOB_IOS_BANNER_PAUSEGAME = "local-ios-banner-pausegame";
}
