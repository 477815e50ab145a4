namespace Strata.Platform.Ads;

/// <summary>
/// A full-screen ad for one ad unit: load it, show it once when loaded, then release it and
/// make a new one for the next. Events arrive on the network's thread (see <see cref="AdNetwork"/>);
/// a released ad raises none, though one already on screen stays until the player closes it.
/// </summary>
public sealed class InterstitialAd : IAdOverlayOwner
{
    readonly AdNetwork network;
    readonly AdLoader loader;
    volatile bool destroyed;

    public string AdUnitId { get; }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Closed;

    /// <summary>An interstitial on the program's network.</summary>
    public InterstitialAd(string adUnitId) : this(AdNetwork.Shared, adUnitId) { }

    public InterstitialAd(AdNetwork network, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(network);
        this.network = network;
        loader = new AdLoader(network);
        AdUnitId = adUnitId ?? "";
    }

    public bool IsLoaded => loader.IsLoaded;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        loader.Load(AdUnitId,
            () => AdNetwork.Raise(Loaded, this, "interstitial loaded"),
            message => AdNetwork.Raise(FailedToLoad, this, new AdFailedToLoadEventArgs(message), "interstitial failed to load"));
    }

    /// <summary>Shows the loaded ad and uses it up; does nothing when none is loaded or another ad is on screen.</summary>
    public void Show()
    {
        if (destroyed) return;
        if (!network.Presenter.TryOpen(AdOverlayKind.Interstitial, this, loader.Take))
            Log.Warn($"interstitial '{AdUnitId}' not shown: {(loader.IsLoaded ? "another ad is on screen" : "no ad is loaded")}");
    }

    /// <summary>Releases the ad: it forgets what it loaded and raises no more events.</summary>
    public void Destroy()
    {
        destroyed = true;
        loader.Release();
    }

    void IAdOverlayOwner.OnOpening() { if (!destroyed) AdNetwork.Raise(Opening, this, "interstitial opening"); }
    void IAdOverlayOwner.OnStarted() { }
    void IAdOverlayOwner.OnRewarded(AdRewardEventArgs reward) { }
    void IAdOverlayOwner.OnClosed() { if (!destroyed) AdNetwork.Raise(Closed, this, "interstitial closed"); }
}
