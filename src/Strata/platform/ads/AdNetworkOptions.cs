namespace Strata.Platform.Ads;

/// <summary>Every tunable of the simulated ad network, in one place and with its unit.</summary>
public sealed record AdNetworkOptions
{
    /// <summary>Time from <see cref="AdNetwork.Initialize"/> to its completion callback.</summary>
    public TimeSpan InitializationDelay { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Time from a load request to its loaded or failed event.</summary>
    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromMilliseconds(800);

    /// <summary>Whether loads find an ad.</summary>
    public AdFill Fill { get; init; } = AdFill.Always;

    /// <summary>How long an interstitial stays on screen before its close button can be used.</summary>
    public TimeSpan InterstitialCloseDelay { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Running time of a rewarded video; the reward is earned when it has played to the end.</summary>
    public TimeSpan RewardedVideoLength { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The reward type and amount the rewarded event reports (the game grants its own reward).</summary>
    public string RewardType { get; init; } = "coins";
    public double RewardAmount { get; init; } = 10;

    /// <summary>The ads served, in turn, one per filled load.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; init; } = AdCreative.HouseAds;

    public static AdNetworkOptions Default { get; } = new();

    /// <summary>Throws on settings the network cannot honour.</summary>
    public void Validate()
    {
        RequireNonNegative(InitializationDelay, nameof(InitializationDelay));
        RequireNonNegative(LoadDelay, nameof(LoadDelay));
        RequireNonNegative(InterstitialCloseDelay, nameof(InterstitialCloseDelay));
        if (RewardedVideoLength <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(RewardedVideoLength), RewardedVideoLength, "a rewarded video needs a running time above zero");
        ArgumentNullException.ThrowIfNull(Fill);
        Fill.Validate();
        if (Creatives is not { Count: > 0 }) throw new ArgumentException("the network needs at least one creative to serve", nameof(Creatives));
    }

    static void RequireNonNegative(TimeSpan value, string name)
    {
        if (value < TimeSpan.Zero) throw new ArgumentOutOfRangeException(name, value, "must not be negative");
    }
}
