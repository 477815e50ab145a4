using Strata.Platform;
using Strata.Platform.Ads;

namespace Strata.Scenes;

/// <summary>
/// Lets a developer see the simulated ads: F9 shows an interstitial, F10 a rewarded video. An
/// ad still loading is shown as soon as it arrives. The network's events come on its own
/// thread, so the handlers here only log and set flags; showing happens in <see cref="Update"/>.
/// </summary>
public sealed class AdPreviewKeys : Component
{
    public string InterstitialUnitId = "preview-interstitial";
    public string RewardedUnitId = "preview-rewarded";

    AdNetwork network = null!;
    InterstitialAd interstitial = null!;
    RewardedVideoAd video = null!;
    bool wantInterstitial, wantVideo;

    protected internal override void Start()
    {
        network = AdNetwork.Shared;
        video = network.RewardedVideo;
        video.FailedToLoad += OnVideoFailed;
        video.Rewarded += OnVideoRewarded;
        video.Closed += OnVideoClosed;
        video.Load(new AdRequest.Builder().Build(), RewardedUnitId);
        RequestInterstitial();
    }

    protected internal override void Update()
    {
        var input = Engine.Current.Input;
        if (input.GetKeyDown(Key.F9)) wantInterstitial = true;
        if (input.GetKeyDown(Key.F10)) wantVideo = true;
        if (wantInterstitial && interstitial.IsLoaded)
        {
            wantInterstitial = false;
            interstitial.Show();
            RequestInterstitial();
        }
        if (wantVideo && video.IsLoaded)
        {
            wantVideo = false;
            video.Show();
            video.Load(new AdRequest.Builder().Build(), RewardedUnitId);
        }
    }

    void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new InterstitialAd(network, InterstitialUnitId);
        interstitial.FailedToLoad += (_, e) => Log.Warn($"preview interstitial failed to load: {e.Message}");
        interstitial.Load(new AdRequest.Builder().Build());
    }

    static void OnVideoFailed(object? sender, AdFailedToLoadEventArgs e) => Log.Warn($"preview video failed to load: {e.Message}");
    static void OnVideoRewarded(object? sender, AdRewardEventArgs e) => Log.Info($"preview video rewarded {e.Amount} {e.Type}");
    static void OnVideoClosed(object? sender, EventArgs e) => Log.Info("preview video closed");

    protected internal override void OnDestroy()
    {
        // The rewarded video outlives the scene; leave no handler of ours on it.
        if (video == null) return;
        video.FailedToLoad -= OnVideoFailed;
        video.Rewarded -= OnVideoRewarded;
        video.Closed -= OnVideoClosed;
        interstitial?.Destroy();
    }
}
