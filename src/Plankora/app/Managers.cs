using Plankora.Engine;

namespace Plankora;

public enum AdsNetwork
{
    HouseAds = 0,
}

public enum AdsType
{
    Banner = 0,
    Interstitial = 1,
    RewardVideo = 2,
}

public enum AdditionAdsType
{
    General = 0,
    BannerPauseGame = 1,
}

/// <summary>
/// Ads facade. No ad network is wired into this build yet, so nothing ever loads: banners stay hidden,
/// interstitials report not loaded and a requested one simply lets the flow go on.
/// </summary>
public sealed class AdsMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public bool isInitialized { get; private set; }
    public readonly HashSet<AdditionAdsType> bannersShown = new();

    public void InitAds()
    {
        if (isInitialized) return;
        isInitialized = true;
        Mylog.Log("ads: no ad network in this build");
    }

    public bool IsInterstitialLoaded(AdditionAdsType placement) => false;
    public bool IsRewardVideoLoaded() => false;
    public bool IsBannerLoaded(AdditionAdsType placement) => false;

    /// <summary>The banner of a placement; only asked for once it reports loaded.</summary>
    public BannerView GetBanner(AdditionAdsType placement) => throw new InvalidOperationException($"no banner is loaded for {placement}");

    /// <summary>Remembers which banner placements the game wants up; none can show without a network.</summary>
    public void ShowBanner(AdditionAdsType placement) => bannersShown.Add(placement);
    public void HideBanner(AdditionAdsType placement) => bannersShown.Remove(placement);

    /// <summary>Asks for an ad; with none available the completion runs at once so the flow continues.</summary>
    public void ShowAds(AdsType type, AdditionAdsType placement, Action? onDone = null) => onDone?.Invoke();
}

/// <summary>A banner on screen: its size in pixels and where it sits.</summary>
public sealed class BannerView
{
    public float widthPx;
    public float heightPx;
    public (int x, int y) position;
    public void SetPosition(int x, int y) => position = (x, y);
}

/// <summary>Campaign level XML; the record conventions come with the saved game.</summary>
public sealed class XMLMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
}

/// <summary>
/// Tutorial steps. Reads the first-run and tutorial flags when created (before start-up grants anything);
/// the guided steps themselves are not built yet, so the tutorial never runs.
/// </summary>
public sealed class TutorialMgr
{
    public readonly GameMgr gameMgr;
    public readonly bool wasFirstPlay;
    public readonly bool wasTutorialDone;

    public TutorialMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        wasFirstPlay = gameMgr.prefsMgr.IsFirstPlay;
        wasTutorialDone = gameMgr.prefsMgr.IsTutorialDone;
    }

    public bool isRunTutClassic => false;
    public bool IsRunningTutClassic => isRunTutClassic;

    public void NextStep() { }
    public void DisableHand() { }
}

/// <summary>Leaderboard client; the score server arrives with its own work, until then nothing is sent.</summary>
public sealed class ServerMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;

    public void QuickLogin(string? name, Action? onDone) => Mylog.Log("score server: not connected in this build");

    public void SubmitScore(GameModeType mode, int score, Action<HttpRequestCallback, string>? onResult) =>
        Mylog.Log($"score server: not connected, best {score} for {mode} stays local");
}

public enum HttpRequestCallback
{
    Success = 0,
    Error = 1,
}

/// <summary>Owner of the saved-game store.</summary>
public sealed class GameDataMgr
{
    public readonly GameMgr gameMgr;
    public readonly DataSaveGame dataSaveGame;

    public GameDataMgr(GameMgr gameMgr)
    {
        this.gameMgr = gameMgr;
        dataSaveGame = new DataSaveGame(gameMgr);
    }
}

/// <summary>The stored unfinished game per mode. Storing and restoring come with the saved-game record;
/// until then every game starts fresh and nothing is written.</summary>
public sealed class DataSaveGame(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;
    public bool canRestore => false;
}

/// <summary>Daily reminder; the desktop scheduler comes with its own work.</summary>
public sealed class NotificationMgr(GameMgr gameMgr)
{
    public readonly GameMgr gameMgr = gameMgr;

    public void SendAllNotification() => Mylog.Log("notifications: no scheduler in this build");
}

/// <summary>Holders of shared assets, made from their templates at start-up.</summary>
public sealed class SpriteMgr : Component
{
    public Sprite[] spriteIceState = Array.Empty<Sprite>();
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}

public sealed class MaterialMgr : Component
{
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}

public sealed class LayermaskMgr : Component
{
    public int maskTileAndBlock = 1 << 8;
    public int maskGroupBlock = 1 << 9;
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}

public sealed class FontMgr : Component
{
    protected override void Awake() => gameObject.dontDestroyOnLoad = true;
}
