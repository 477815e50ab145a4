namespace Strata.Platform.Ads;

/// <summary>A snapshot of the ad on screen, for drawing.</summary>
/// <param name="ElapsedSeconds">Seconds the overlay has been on screen.</param>
/// <param name="DurationSeconds">The interstitial's close countdown or the video's running time, in seconds.</param>
/// <param name="Rewarded">A rewarded video has played to the end and earned its reward.</param>
public readonly record struct AdOverlayView(
    AdOverlayKind Kind, AdCreative Creative, double ElapsedSeconds, double DurationSeconds, bool Rewarded)
{
    /// <summary>Share of the countdown or video played, 0 … 1.</summary>
    public double Progress => DurationSeconds <= 0 ? 1 : Math.Clamp(ElapsedSeconds / DurationSeconds, 0, 1);

    /// <summary>The close button works: an interstitial after its countdown; a video always (early closes earn nothing).</summary>
    public bool CanClose => Kind == AdOverlayKind.RewardedVideo || ElapsedSeconds >= DurationSeconds;

    /// <summary>Whole seconds left on the countdown or video, rounded up, as shown on screen.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, DurationSeconds - ElapsedSeconds) - 1e-9);
}
