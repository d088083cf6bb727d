namespace Plankora;

/// <summary>
/// When a full-screen ad may interrupt: never before the profile's first finished game, never on the way to the
/// level map, and only after <see cref="GameplaySecondsBetween"/> seconds of real time on the gameplay screen
/// since the last one. Rewarded videos are the player's own choice and pace nothing. The gameplay time
/// is kept in the preferences, so quitting and starting again does not make a fresh allowance.
/// </summary>
public sealed class AdPacing
{
    public const float GameplaySecondsBetween = 180f;

    private readonly GameMgr _gameMgr;
    private float _banked;
    private double? _gameplaySince;

    public AdPacing(GameMgr gameMgr)
    {
        _gameMgr = gameMgr;
        _banked = Math.Max(0f, prefs.AdGameplaySeconds);
        gameMgr.gameEvents.onEndGame += (_, _) => prefs.GamesEnded++;
        gameMgr.world.AddQuitHandler(Bank);
    }

    private PrefsMgr prefs => _gameMgr.prefsMgr;
    private double now => _gameMgr.world.clock.unscaledTime;

    /// <summary>Real seconds on the gameplay screen since the last interstitial.</summary>
    public float gameplaySeconds => _banked + (_gameplaySince is { } since ? (float)(now - since) : 0f);

    /// <summary>Real time of this run's first interstitial and the games ended before it; null until one shows.</summary>
    public (double seconds, int afterGames)? firstInterstitial { get; private set; }

    /// <summary>Why an interstitial may not show now, or null when it may.</summary>
    public string? RefusalNow()
    {
        if (prefs.GamesEnded < 1) return "no game finished yet";
        if (_gameMgr.popupMgr.CheckPopupActive(PopupName.UILevelMap)) return "on the way to the level map";
        var played = gameplaySeconds;
        if (played < GameplaySecondsBetween) return $"{played:0} s of play since the last one";
        return null;
    }

    public void GameplayShown() => _gameplaySince ??= now;

    public void GameplayHidden()
    {
        if (_gameplaySince is null) return;
        Bank();
        _gameplaySince = null;
    }

    /// <summary>An interstitial came up: the allowance starts again.</summary>
    public void InterstitialShown()
    {
        firstInterstitial ??= (now, prefs.GamesEnded);
        _banked = 0f;
        if (_gameplaySince is not null) _gameplaySince = now;
        prefs.AdGameplaySeconds = 0f;
    }

    private void Bank()
    {
        if (_gameplaySince is { } since)
        {
            _banked += (float)(now - since);
            _gameplaySince = now;
        }
        prefs.AdGameplaySeconds = _banked;
    }
}
