namespace Strata.Platform.Ads;

/// <summary>
/// Where the parts of an ad overlay sit on a screen of a given size (pixels, origin
/// bottom-left, y up). The backend draws from it and the presenter hit-tests clicks against
/// it, so the two always agree.
/// </summary>
public static class AdOverlayLayout
{
    /// <summary>Side of the square close button as a share of the screen's shorter side.</summary>
    const float CloseButtonShare = 0.09f;
    /// <summary>Margin around the interstitial card and the video's controls, as a share of the shorter side.</summary>
    const float MarginShare = 0.06f;

    static float Unit(float width, float height) => Math.Min(width, height);

    /// <summary>The interstitial's card, centred with a margin all round.</summary>
    public static AdRect Card(float width, float height)
    {
        float m = Unit(width, height) * MarginShare;
        return new AdRect(m, m, width - 2 * m, height - 2 * m);
    }

    /// <summary>The close button: the card's top-right corner for an interstitial, the screen's for a video.</summary>
    public static AdRect CloseButton(AdOverlayKind kind, float width, float height)
    {
        float unit = Unit(width, height);
        float side = unit * CloseButtonShare;
        float inset = unit * (kind == AdOverlayKind.Interstitial ? MarginShare * 1.4f : MarginShare * 0.5f);
        return new AdRect(width - inset - side, height - inset - side, side, side);
    }

    /// <summary>The video's progress bar along the bottom of the screen.</summary>
    public static AdRect ProgressBar(float width, float height)
    {
        float unit = Unit(width, height);
        float m = unit * MarginShare;
        return new AdRect(m, m * 0.6f, width - 2 * m, unit * 0.025f);
    }
}
