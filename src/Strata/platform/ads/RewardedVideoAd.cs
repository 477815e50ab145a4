namespace Strata.Platform.Ads;

/// <summary>
/// The network's single rewarded video: load it for an ad unit, show it once when loaded. It
/// earns <see cref="Rewarded"/> only when watched to the end; closing early raises only
/// <see cref="Closed"/>. Events arrive on the network's thread (see <see cref="AdNetwork"/>):
/// handlers must not touch scene objects.
/// </summary>
public sealed class RewardedVideoAd : IAdOverlayOwner
{
    readonly AdNetwork network;
    readonly AdLoader loader;

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler? Started;
    public event EventHandler<AdRewardEventArgs>? Rewarded;
    public event EventHandler? Closed;

    internal RewardedVideoAd(AdNetwork network)
    {
        this.network = network;
        loader = new AdLoader(network);
    }

    /// <summary>The rewarded video of the program's network.</summary>
    public static RewardedVideoAd Instance => AdNetwork.Shared.RewardedVideo;

    public bool IsLoaded => loader.IsLoaded;

    public void Load(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        loader.Load(adUnitId,
            () => AdNetwork.Raise(Loaded, this, "rewarded video loaded"),
            message => AdNetwork.Raise(FailedToLoad, this, new AdFailedToLoadEventArgs(message), "rewarded video failed to load"));
    }

    /// <summary>Plays the loaded video and uses it up; does nothing when none is loaded or another ad is on screen.</summary>
    public void Show()
    {
        if (!network.Presenter.TryOpen(AdOverlayKind.RewardedVideo, this, loader.Take))
            Log.Warn($"rewarded video not shown: {(loader.IsLoaded ? "another ad is on screen" : "no video is loaded")}");
    }

    void IAdOverlayOwner.OnOpening() => AdNetwork.Raise(Opening, this, "rewarded video opening");
    void IAdOverlayOwner.OnStarted() => AdNetwork.Raise(Started, this, "rewarded video started");
    void IAdOverlayOwner.OnRewarded(AdRewardEventArgs reward) => AdNetwork.Raise(Rewarded, this, reward, "rewarded video rewarded");
    void IAdOverlayOwner.OnClosed() => AdNetwork.Raise(Closed, this, "rewarded video closed");
}
