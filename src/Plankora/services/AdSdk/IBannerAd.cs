namespace Plankora;

/// <summary>A banner: shown by the network as soon as it has loaded, until hidden.</summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    float GetHeightInPixels();
    float GetWidthInPixels();

    /// <summary>Moves the banner to (x, y) in density-independent units from the top-left corner of the screen.</summary>
    void SetPosition(int x, int y);
}
