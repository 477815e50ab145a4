namespace Strata.Platform.Ads;

/// <summary>The failure texts the network reports to <see cref="AdFailedToLoadEventArgs"/>.</summary>
public static class AdMessages
{
    public const string NoFill = "No fill";
    public const string EmptyAdUnitId = "Invalid request: the ad unit id is empty";
}
