namespace Strata.Platform;

/// <summary>
/// Seeded pseudo-random generator (xoshiro128**). The same seed gives the same sequence on
/// every machine and runtime. <see cref="Shared"/> is the game-wide generator: it starts from
/// <see cref="ProgramSeed"/>, and the world controller seeds it again at scene start.
/// </summary>
public sealed class GameRandom
{
    uint s0, s1, s2, s3;

    /// <summary>The seed <see cref="Shared"/> started from in this run: drawn from the system's entropy unless <see cref="StartProgram"/> was given one.</summary>
    public static int ProgramSeed { get; private set; } = EntropySeed();

    public static GameRandom Shared { get; } = new(ProgramSeed);

    /// <summary>
    /// Starts the shared generator for a run of the program: from <paramref name="seed"/> for an
    /// exact replay, else from fresh entropy. Returns the seed used, for the log.
    /// </summary>
    public static int StartProgram(int? seed)
    {
        ProgramSeed = seed ?? EntropySeed();
        Shared.InitState(ProgramSeed);
        return ProgramSeed;
    }

    /// <summary>Puts the shared generator back where this run started it.</summary>
    public static void RestartShared() => Shared.InitState(ProgramSeed);

    // The runtime's own generator is seeded from the system's entropy; the crypto library would
    // add a few milliseconds of loading to every start for a seed that needs no secrecy.
    static int EntropySeed() => Random.Shared.Next(int.MinValue, int.MaxValue);

    public GameRandom(int seed) => InitState(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed)
    {
        uint x = (uint)seed;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        uint result = BitRotate(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitRotate(s3, 11);
        return result;
    }

    static uint BitRotate(uint v, int k) => (v << k) | (v >> (32 - k));

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform int in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
