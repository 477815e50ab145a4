namespace Strata.Platform.Ads;

/// <summary>
/// What a load asks the network for. The simulated network serves everyone the same house
/// ads, so a request carries no targeting or extras; it exists so loads read as they do against
/// a real service.
/// </summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
