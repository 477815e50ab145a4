namespace Strata.Platform;

/// <summary>Frame and fixed-step timing of the running engine.</summary>
public static class Time
{
    /// <summary>Longest frame the game simulates; a longer stall is treated as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; the rest of a long stall is dropped so steps never spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Length of the last frame in seconds (inside FixedUpdate: the fixed step).</summary>
    public static float DeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Seconds of game time since the engine started.</summary>
    public static float TimeSinceStart { get; internal set; }
    public static int FrameCount { get; internal set; }
    internal static float UnclampedDeltaTime { get; set; }
    internal static float FixedAccumulator { get; set; }

    internal static void Reset()
    {
        DeltaTime = 0; TimeSinceStart = 0; FrameCount = 0; FixedAccumulator = 0; UnclampedDeltaTime = 0;
        FixedDeltaTime = 0.02f;
    }
}
