namespace Strata.Platform.Ads;

/// <summary>
/// The ad on screen, if any. Thread-safe: the game shows ads from any thread, the host
/// advances it with real frame time, forwards clicks and Esc, and reads <see cref="Current"/>
/// to draw it. Its events go out through the network's scheduler, off the caller's thread.
/// While <see cref="IsShowing"/> the game must get no input (see <see cref="AdInputGate"/>).
/// </summary>
public sealed class AdPresenter
{
    sealed class Overlay(AdOverlayKind kind, AdCreative creative, IAdOverlayOwner owner, double duration)
    {
        public readonly AdOverlayKind Kind = kind;
        public readonly AdCreative Creative = creative;
        public readonly IAdOverlayOwner Owner = owner;
        public readonly double Duration = duration;
        public double Elapsed;
        public bool Rewarded;

        public AdOverlayView View => new(Kind, Creative, Elapsed, Duration, Rewarded);
    }

    readonly object gate = new();
    readonly AdNetwork network;
    Overlay? current;

    internal AdPresenter(AdNetwork network) => this.network = network;

    /// <summary>An ad covers the screen; the game underneath gets no pointer or keys.</summary>
    public bool IsShowing { get { lock (gate) return current != null; } }

    /// <summary>The ad on screen, or null.</summary>
    public AdOverlayView? Current { get { lock (gate) return current?.View; } }

    /// <summary>
    /// Puts the creative that <paramref name="take"/> hands out on screen, unless another ad is
    /// already showing (then nothing is taken) or it hands out nothing.
    /// </summary>
    internal bool TryOpen(AdOverlayKind kind, IAdOverlayOwner owner, Func<AdCreative?> take)
    {
        lock (gate)
        {
            if (current != null) return false;
            var creative = take();
            if (creative == null) return false;
            var length = kind == AdOverlayKind.Interstitial ? network.Options.InterstitialCloseDelay : network.Options.RewardedVideoLength;
            current = new Overlay(kind, creative, owner, length.TotalSeconds);
            network.Scheduler.Schedule(TimeSpan.Zero, owner.OnOpening);
            if (kind == AdOverlayKind.RewardedVideo) network.Scheduler.Schedule(TimeSpan.Zero, owner.OnStarted);
            return true;
        }
    }

    /// <summary>Moves the overlay on by <paramref name="seconds"/> of real time; a video that reaches its end earns its reward.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        lock (gate)
        {
            if (current == null) return;
            current.Elapsed += seconds;
            if (current.Kind != AdOverlayKind.RewardedVideo || current.Rewarded || current.Elapsed < current.Duration) return;
            current.Rewarded = true;
            var owner = current.Owner;
            var reward = new AdRewardEventArgs(network.Options.RewardType, network.Options.RewardAmount);
            network.Scheduler.Schedule(TimeSpan.Zero, () => owner.OnRewarded(reward));
        }
    }

    /// <summary>A click or tap at <paramref name="position"/> on a screen of the given size; true when it hit the close button and closed the ad.</summary>
    public bool Click(Vec2 position, float width, float height)
    {
        lock (gate)
        {
            if (current == null || !AdOverlayLayout.CloseButton(current.Kind, width, height).Contains(position)) return false;
            return TryClose();
        }
    }

    /// <summary>The back key (Esc): closes the ad when its close button would.</summary>
    public bool Back()
    {
        lock (gate) return TryClose();
    }

    bool TryClose()
    {
        if (current == null || !current.View.CanClose) return false;
        var owner = current.Owner;
        current = null;
        network.Scheduler.Schedule(TimeSpan.Zero, owner.OnClosed);
        return true;
    }
}
