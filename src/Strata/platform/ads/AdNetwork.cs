namespace Strata.Platform.Ads;

/// <summary>
/// The local stand-in for a mobile ad service: no network is used. Loads answer after
/// <see cref="AdNetworkOptions.LoadDelay"/> with a house ad or a failure; shown ads go to
/// <see cref="Presenter"/>, which the backend draws over the game.
/// <para>Every event and callback arrives on the network's own thread, never the main thread.
/// Handlers must not touch scene objects or the engine: set plain fields (or hand work to the
/// main thread) instead.</para>
/// </summary>
public sealed class AdNetwork
{
    static readonly object sharedGate = new();
    static AdNetwork? shared;

    readonly object gate = new();
    readonly Random fillRandom;
    int nextCreative;
    RewardedVideoAd? rewardedVideo;

    public AdNetworkOptions Options { get; }
    public IAdScheduler Scheduler { get; }
    public AdPresenter Presenter { get; }
    public bool IsInitialized { get { lock (gate) return initialized; } }
    bool initialized;

    public AdNetwork(AdNetworkOptions options, IAdScheduler scheduler)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(scheduler);
        options.Validate();
        Options = options;
        Scheduler = scheduler;
        fillRandom = new Random(options.Fill.Seed);
        Presenter = new AdPresenter(this);
    }

    /// <summary>The program's network; made with the default options on first use unless <see cref="UseShared"/> set one.</summary>
    public static AdNetwork Shared
    {
        get
        {
            lock (sharedGate) return shared ??= new AdNetwork(AdNetworkOptions.Default, new BackgroundAdScheduler());
        }
    }

    /// <summary>Replaces the program's network (tests; a host with its own options). Ads made before keep their old network.</summary>
    public static void UseShared(AdNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        lock (sharedGate) shared = network;
    }

    /// <summary>The network's single rewarded-video object.</summary>
    public RewardedVideoAd RewardedVideo
    {
        get { lock (gate) return rewardedVideo ??= new RewardedVideoAd(this); }
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the network's thread when it is ready.</summary>
    public void Initialize(Action<AdInitializationStatus>? onComplete)
    {
        Scheduler.Schedule(Options.InitializationDelay, () =>
        {
            lock (gate) initialized = true;
            if (onComplete != null) Deliver("initialization callback", () => onComplete(new AdInitializationStatus(true, "simulated ad network ready")));
        });
    }

    internal bool DrawFill()
    {
        var fill = Options.Fill;
        switch (fill.Mode)
        {
            case AdFillMode.Always: return true;
            case AdFillMode.Never: return false;
            default: lock (gate) return fillRandom.NextDouble() < fill.Chance;
        }
    }

    internal AdCreative NextCreative()
    {
        lock (gate) return Options.Creatives[nextCreative++ % Options.Creatives.Count];
    }

    /// <summary>Runs a game handler; its failure is logged so the network's thread lives on.</summary>
    internal static void Deliver(string what, Action handler)
    {
        try { handler(); }
        catch (Exception e) { Log.Error($"ad network: {what} failed: {e}"); }
    }

    internal static void Raise(EventHandler? handler, object sender, string name)
    {
        if (handler == null) return;
        foreach (var h in handler.GetInvocationList()) Deliver($"{name} handler", () => ((EventHandler)h)(sender, EventArgs.Empty));
    }

    internal static void Raise<T>(EventHandler<T>? handler, object sender, T args, string name) where T : EventArgs
    {
        if (handler == null) return;
        foreach (var h in handler.GetInvocationList()) Deliver($"{name} handler", () => ((EventHandler<T>)h)(sender, args));
    }
}
