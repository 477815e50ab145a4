namespace Strata.Platform.Ads;

/// <summary>What one simulated ad shows: a headline, a line of body text and two colours for its art.</summary>
public sealed record AdCreative(string Headline, string Body, Rgba Primary, Rgba Secondary)
{
    /// <summary>The made-up house ads the simulated network serves in turn.</summary>
    public static IReadOnlyList<AdCreative> HouseAds { get; } =
    [
        new("Deep Ore Quarterly", "Maps of every lode worth digging. New issue out now!",
            Rgba.FromBytes(222, 170, 48), Rgba.FromBytes(60, 44, 24)),
        new("Lumber & Leaf", "Axes that stay sharp a little longer. Probably.",
            Rgba.FromBytes(92, 176, 72), Rgba.FromBytes(28, 56, 30)),
        new("Frostpine Getaways", "Ice trees, quiet nights and all the snow you can carry.",
            Rgba.FromBytes(120, 196, 236), Rgba.FromBytes(24, 44, 84)),
        new("Platinum Pickaxe Club", "Members dig faster. Membership is a pickaxe.",
            Rgba.FromBytes(206, 212, 226), Rgba.FromBytes(64, 60, 96)),
    ];
}
