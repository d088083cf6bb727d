using System.Numerics;
using Plankora.Engine;

namespace Plankora;

/// <summary>
/// The local ad network's layer in the window: banners where the network places them, and the full-screen
/// interstitial and rewarded video. The video counts down on real time and grants its reward at the end.
/// </summary>
public sealed class LocalAdOverlay : Component
{
    /// <summary>How long the "reward earned" card stays before the video closes by itself.</summary>
    public const float RewardedOutroSeconds = 1f;

    public LocalAdNetwork network = null!;
    public GameObject interstitialRoot = null!;
    public AdCardView interstitialCard = null!;
    public Text interstitialHint = null!;
    public GameObject rewardedRoot = null!;
    public AdCardView rewardedCard = null!;
    public Text rewardedCountdown = null!;
    public Image rewardedBar = null!;

    private readonly List<(LocalBannerAd ad, GameObject root, AdCardView card)> _banners = new();
    private Canvas? _canvas;
    private LocalInterstitialAd? _interstitial;
    private LocalRewardedAd? _rewarded;
    private float _videoLength;
    private float _videoLeft;
    private float _outroLeft;
    private int _shownSecond = -1;

    public LocalInterstitialAd? showingInterstitial => _interstitial;
    public LocalRewardedAd? showingRewarded => _rewarded;

    /// <summary>Seconds the running video still has before its reward.</summary>
    public float videoSecondsLeft => _videoLeft;

    internal void Attach(LocalBannerAd ad)
    {
        for (var i = 0; i < _banners.Count; i++)
            if (_banners[i].ad == ad) return;
        AdCardView? shown = null;
        var (root, card) = LocalAdViews.Banner(gameObject, ad.size, () =>
        {
            network.moment.Act(shown?.shown);
            ad.Clicked();
        });
        shown = card;
        card.Show(network.Fitting(ad.creative));
        _banners.Add((ad, root, card));
        // Full-screen ads stay on top of banners.
        interstitialRoot.transform.SetAsLastSibling();
        rewardedRoot.transform.SetAsLastSibling();
        Place(ad, root);
    }

    internal void Detach(LocalBannerAd ad)
    {
        for (var i = 0; i < _banners.Count; i++)
        {
            if (_banners[i].ad != ad) continue;
            GameObject.Destroy(_banners[i].root);
            _banners.RemoveAt(i);
            return;
        }
    }

    internal void Refresh(LocalBannerAd ad)
    {
        for (var i = 0; i < _banners.Count; i++)
        {
            if (_banners[i].ad != ad) continue;
            _banners[i].card.Show(network.Fitting(ad.creative));
            Place(ad, _banners[i].root);
            return;
        }
    }

    /// <summary>The banner's name in the tree, for finding it on screen.</summary>
    public GameObject? BannerObject(LocalBannerAd ad)
    {
        for (var i = 0; i < _banners.Count; i++)
            if (_banners[i].ad == ad) return _banners[i].root;
        return null;
    }

    private void Place(LocalBannerAd ad, GameObject root)
    {
        if (root.activeSelf != ad.isVisible) root.SetActive(ad.isVisible);
        _canvas ??= GetComponent<Canvas>()!;
        var k = _canvas.scaleFactor;
        if (k <= 0f) return;
        var px = network.BannerPixels(ad.size);
        var rt = root.GetComponent<RectTransform>()!;
        if (rt.sizeDelta != px / k && ad.size != AdSize.MediumRectangle) FitStripText(root, px.Y / k);
        rt.sizeDelta = px / k;
        if (ad.position is { } p)
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
            var dp = network.pixelsPerDp;
            rt.anchoredPosition = new Vector2(p.x * dp / k, -p.y * dp / k);
        }
        else
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0f);
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The strip's words are sized by its height, so a short window's banner stays readable.</summary>
    private void FitStripText(GameObject root, float height)
    {
        for (var i = 0; i < _banners.Count; i++)
        {
            if (_banners[i].root != root) continue;
            var card = _banners[i].card;
            card.title.fontSize = height * 0.34f;
            card.subtitle.fontSize = height * 0.24f;
            card.action.fontSize = height * 0.26f;
            return;
        }
    }

    internal void ShowInterstitial(LocalInterstitialAd ad)
    {
        _interstitial = ad;
        interstitialCard.Show(network.Fitting(ad.creative));
        interstitialHint.text = network.moment.isInGame ? LocalAdViews.BackToGameHint : LocalAdViews.CarryOnHint;
        interstitialRoot.SetActive(true);
        interstitialRoot.transform.SetAsLastSibling();
    }

    /// <summary>The card's own button: it does what it says, then the card closes.</summary>
    internal void ActOnInterstitial()
    {
        if (_interstitial is null) return;
        network.moment.Act(interstitialCard.shown);
        CloseInterstitial();
    }

    internal void CloseInterstitial()
    {
        var ad = _interstitial;
        if (ad is null) return;
        _interstitial = null;
        interstitialRoot.SetActive(false);
        ad.Closed();
    }

    internal void ShowRewarded(LocalRewardedAd ad, float seconds)
    {
        _rewarded = ad;
        _videoLength = Math.Max(0.1f, seconds);
        _videoLeft = _videoLength;
        _outroLeft = RewardedOutroSeconds;
        _shownSecond = -1;
        rewardedCard.Show(network.Fitting(ad.creative));
        rewardedCountdown.gameObject.SetActive(true);
        rewardedBar.transform.parent!.gameObject.SetActive(true);
        rewardedBar.fillAmount = 1f;
        WriteCountdown();
        rewardedRoot.SetActive(true);
        rewardedRoot.transform.SetAsLastSibling();
    }

    /// <summary>The close button: before the end of the video the reward is lost.</summary>
    internal void CloseRewarded()
    {
        var ad = _rewarded;
        if (ad is null) return;
        _rewarded = null;
        rewardedRoot.SetActive(false);
        ad.Closed();
    }

    // Only the video's countdown moves by itself; banners follow the layout, which changes only on input or a resize.
    protected override bool isAnimating => _rewarded is not null;

    protected override void Update()
    {
        for (var i = 0; i < _banners.Count; i++)
        {
            var (ad, root, card) = _banners[i];
            Place(ad, root);
            // A card that no longer fits (the music came on) gives way to the next.
            if (card.shown is { } c && !network.moment.Fits(c)) card.Show(network.Fitting(c));
        }
        // The back key closes a full-screen ad, as on a phone, and goes no further.
        if (world.input.backPressed && (_interstitial is not null || _rewarded is not null))
        {
            world.input.backPressed = false;
            if (_interstitial is not null) CloseInterstitial();
            else CloseRewarded();
            return;
        }
        if (_rewarded is null) return;
        var dt = world.clock.unscaledDeltaTime;
        if (_videoLeft > 0f)
        {
            _videoLeft = Math.Max(0f, _videoLeft - dt);
            rewardedBar.fillAmount = _videoLeft / _videoLength;
            WriteCountdown();
            if (_videoLeft <= 0f) _rewarded.Finished();
            return;
        }
        _outroLeft -= dt;
        if (_outroLeft <= 0f) CloseRewarded();
    }

    private void WriteCountdown()
    {
        if (_videoLeft <= 0f)
        {
            if (_shownSecond == 0) return;
            _shownSecond = 0;
            rewardedCountdown.text = "Reward earned!";
            return;
        }
        var s = (int)MathF.Ceiling(_videoLeft);
        if (s == _shownSecond) return;
        _shownSecond = s;
        rewardedCountdown.text = RewardTexts[Math.Min(s, RewardTexts.Length - 1)];
    }

    // Made once, so the countdown writes no new strings while it runs.
    private static readonly string[] RewardTexts = Enumerable.Range(0, 61).Select(i => $"Reward in {i} s").ToArray();
}
