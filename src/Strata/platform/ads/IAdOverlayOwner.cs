namespace Strata.Platform.Ads;

/// <summary>The ad object behind an overlay; the presenter calls these on the network's thread.</summary>
internal interface IAdOverlayOwner
{
    void OnOpening();
    void OnStarted();
    void OnRewarded(AdRewardEventArgs reward);
    void OnClosed();
}
