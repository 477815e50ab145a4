namespace Strata.Platform.Ads;

/// <summary>
/// The network's single rewarded video: load it for an ad unit, show it once when loaded. It
/// earns <see cref="Rewarded"/> only when watched to the end; closing early raises only
/// <see cref="Closed"/>. Events arrive on the network's thread (see <see cref="AdNetwork"/>):
/// handlers must not touch scene objects.
/// <para>While its video is on screen the object is busy: a load asked for then starts when the
/// video closes, so its loaded event can never come before the showing video's rewarded event.</para>
/// </summary>
public sealed class RewardedVideoAd : IAdOverlayOwner
{
    readonly AdNetwork network;
    readonly AdLoader loader;
    readonly object gate = new();
    bool onScreen;
    string? deferredUnitId;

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
        lock (gate)
        {
            if (onScreen) { deferredUnitId = adUnitId ?? ""; return; }
        }
        StartLoad(adUnitId);
    }

    void StartLoad(string? adUnitId)
    {
        loader.Load(adUnitId,
            () => AdNetwork.Raise(Loaded, this, "rewarded video loaded"),
            message => AdNetwork.Raise(FailedToLoad, this, new AdFailedToLoadEventArgs(message), "rewarded video failed to load"));
    }

    /// <summary>Plays the loaded video and uses it up; does nothing when none is loaded or another ad is on screen.</summary>
    public void Show()
    {
        if (network.Presenter.TryOpen(AdOverlayKind.RewardedVideo, this, TakeForScreen)) return;
        Log.Warn($"rewarded video not shown: {(loader.IsLoaded ? "another ad is on screen" : "no video is loaded")}");
    }

    /// <summary>Hands the loaded video to the presenter and marks the object busy until it closes.</summary>
    AdCreative? TakeForScreen()
    {
        lock (gate)
        {
            var creative = loader.Take();
            if (creative != null) onScreen = true;
            return creative;
        }
    }

    void IAdOverlayOwner.OnOpening() => AdNetwork.Raise(Opening, this, "rewarded video opening");
    void IAdOverlayOwner.OnStarted() => AdNetwork.Raise(Started, this, "rewarded video started");
    void IAdOverlayOwner.OnRewarded(AdRewardEventArgs reward) => AdNetwork.Raise(Rewarded, this, reward, "rewarded video rewarded");
    void IAdOverlayOwner.OnClosed()
    {
        string? deferred;
        lock (gate)
        {
            onScreen = false;
            deferred = deferredUnitId;
            deferredUnitId = null;
        }
        AdNetwork.Raise(Closed, this, "rewarded video closed");
        if (deferred != null) StartLoad(deferred);
    }
}
