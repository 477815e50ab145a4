namespace Strata.Platform.Ads;

public enum AdFillMode
{
    /// <summary>Every load finds an ad.</summary>
    Always,
    /// <summary>No load finds an ad ("No fill").</summary>
    Never,
    /// <summary>Each load finds an ad with <see cref="AdFill.Chance"/>, drawn from a generator seeded with <see cref="AdFill.Seed"/>.</summary>
    Chance,
}

/// <summary>Whether the simulated network has an ad to give when a load asks for one.</summary>
public sealed record AdFill(AdFillMode Mode, double Chance = 1.0, int Seed = 0)
{
    public static AdFill Always { get; } = new(AdFillMode.Always);
    public static AdFill Never { get; } = new(AdFillMode.Never, 0.0);

    /// <param name="chance">Probability in 0 … 1 that a load is filled.</param>
    public static AdFill WithChance(double chance, int seed) => new(AdFillMode.Chance, chance, seed);

    internal void Validate()
    {
        if (Mode == AdFillMode.Chance && !(Chance >= 0.0 && Chance <= 1.0))
            throw new ArgumentOutOfRangeException(nameof(Chance), Chance, "fill chance must lie in 0 … 1");
    }
}
