namespace Strata.Platform.Ads;

public enum AdOverlayKind
{
    /// <summary>A full-screen card that can be closed once its countdown has run out.</summary>
    Interstitial,
    /// <summary>A full-screen video that earns its reward when it has played to the end.</summary>
    RewardedVideo,
}
