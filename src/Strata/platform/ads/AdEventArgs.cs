namespace Strata.Platform.Ads;

/// <summary>Why a load found no ad.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward a rewarded video reports when it has played to the end.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>What <see cref="AdNetwork.Initialize"/> reports to its completion callback.</summary>
public sealed record AdInitializationStatus(bool IsReady, string Description);
