using System.Collections.Concurrent;
using Strata.Platform;
using Strata.Platform.Ads;
using Strata.Scenes;

namespace Strata.Tests.Ads;

/// <summary>A simulated network on a manual clock, with every event it raises recorded with its thread.</summary>
sealed class AdFixture
{
    public const string InterstitialUnit = "test-interstitial";
    public const string RewardedUnit = "test-rewarded";
    public const float ScreenWidth = 1280, ScreenHeight = 720;

    public readonly ManualAdScheduler Clock = new();
    public readonly AdNetwork Network;
    public readonly ConcurrentQueue<(string name, int thread)> Events = new();
    public readonly ConcurrentQueue<string> Messages = new();
    public AdRewardEventArgs? Reward;

    public AdFixture(AdNetworkOptions? options = null)
    {
        Network = new AdNetwork(options ?? new AdNetworkOptions
        {
            LoadDelay = TimeSpan.FromSeconds(1),
            InterstitialCloseDelay = TimeSpan.FromSeconds(3),
            RewardedVideoLength = TimeSpan.FromSeconds(5),
            RewardType = "gems",
            RewardAmount = 7,
        }, Clock);
    }

    public AdPresenter Presenter => Network.Presenter;

    /// <summary>Makes this the program's network and runs a fresh engine until disposed; then both are put back to plain defaults.</summary>
    public SharedScope Share() => new(this);

    public sealed class SharedScope : IDisposable
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;

        public SharedScope(AdFixture fixture)
        {
            GameStatics.Reset();
            Engine = new Engine { RethrowComponentErrors = true };
            AdNetwork.UseShared(fixture.Network);
            Host = new HeadlessHost(Engine);
        }

        public void Dispose()
        {
            Engine.Shutdown();
            AdNetwork.UseShared(new AdNetwork(AdNetworkOptions.Default, new BackgroundAdScheduler()));
        }
    }
    public TimeSpan LoadDelay => Network.Options.LoadDelay;

    public string[] Names => Events.Select(e => e.name).ToArray();

    void Record(string name) => Events.Enqueue((name, Environment.CurrentManagedThreadId));

    public RewardedVideoAd Rewarded()
    {
        var video = Network.RewardedVideo;
        video.Loaded += (_, _) => Record("loaded");
        video.FailedToLoad += (_, e) => { Messages.Enqueue(e.Message); Record("failed"); };
        video.Opening += (_, _) => Record("opening");
        video.Started += (_, _) => Record("started");
        video.Rewarded += (_, e) => { Reward = e; Record("rewarded"); };
        video.Closed += (_, _) => Record("closed");
        return video;
    }

    public InterstitialAd Interstitial(string unit = InterstitialUnit)
    {
        var ad = new InterstitialAd(Network, unit);
        ad.Loaded += (_, _) => Record("loaded");
        ad.FailedToLoad += (_, e) => { Messages.Enqueue(e.Message); Record("failed"); };
        ad.Opening += (_, _) => Record("opening");
        ad.Closed += (_, _) => Record("closed");
        return ad;
    }

    public static AdRequest Request() => new AdRequest.Builder().Build();

    public RewardedVideoAd LoadedVideo()
    {
        var video = Rewarded();
        video.Load(Request(), RewardedUnit);
        Clock.Advance(LoadDelay);
        Assert.True(video.IsLoaded);
        return video;
    }

    public InterstitialAd LoadedInterstitial()
    {
        var ad = Interstitial();
        ad.Load(Request());
        Clock.Advance(LoadDelay);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    /// <summary>Moves the overlay and the network clock on together, as a frame would.</summary>
    public void Play(double seconds)
    {
        Presenter.Advance(seconds);
        Clock.Advance(TimeSpan.FromSeconds(seconds));
    }

    public Vec2 CloseButtonCentre(AdOverlayKind kind)
    {
        var r = AdOverlayLayout.CloseButton(kind, ScreenWidth, ScreenHeight);
        return new Vec2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public bool ClickClose(AdOverlayKind kind)
    {
        bool closed = Presenter.Click(CloseButtonCentre(kind), ScreenWidth, ScreenHeight);
        Clock.RunDue();
        return closed;
    }
}
