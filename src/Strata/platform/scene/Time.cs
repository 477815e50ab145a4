namespace Strata.Platform;

/// <summary>Frame and fixed-step timing of the running engine; each engine keeps its own.</summary>
public static class Time
{
    /// <summary>Longest frame the game simulates; a longer stall is treated as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Most fixed steps run in one frame; the rest of a long stall is dropped so steps never spiral.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>One engine's clock.</summary>
    internal sealed class Clock
    {
        public float DeltaTime, TimeSinceStart, UnclampedDeltaTime, FixedAccumulator;
        public float FixedDeltaTime = 0.02f;
        public int FrameCount;
    }

    // Read when no engine runs: a clock that never started.
    static readonly Clock idle = new();

    static Clock Now => Engine.CurrentClock ?? idle;

    /// <summary>Length of the last frame in seconds (inside FixedUpdate: the fixed step).</summary>
    public static float DeltaTime { get => Now.DeltaTime; internal set => Now.DeltaTime = value; }
    public static float FixedDeltaTime { get => Now.FixedDeltaTime; set => Now.FixedDeltaTime = value; }
    /// <summary>Seconds of game time since the engine started.</summary>
    public static float TimeSinceStart { get => Now.TimeSinceStart; internal set => Now.TimeSinceStart = value; }
    public static int FrameCount { get => Now.FrameCount; internal set => Now.FrameCount = value; }
    internal static float UnclampedDeltaTime { get => Now.UnclampedDeltaTime; set => Now.UnclampedDeltaTime = value; }
    internal static float FixedAccumulator { get => Now.FixedAccumulator; set => Now.FixedAccumulator = value; }
}
