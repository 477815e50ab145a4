namespace Strata.Platform;

/// <summary>
/// Mono PCM samples in −1 … 1 made by the game's own synthesis. A clip can be named before its
/// samples exist: they are made the first time they are read, or by a worker handed the job
/// (<see cref="MakeOnWorker"/>), and while that worker is at it <see cref="SamplesPending"/> says
/// so, for a player that would rather wait a frame than stall one.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;
    Task? making;

    public AudioClip(string name, float[] samples, int sampleRate) : this(name, sampleRate, new Lazy<float[]>(samples)) { }

    /// <summary>A clip whose samples <paramref name="make"/> makes once, when they are first needed.</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate) : this(name, sampleRate, new Lazy<float[]>(make)) { }

    AudioClip(string name, int sampleRate, Lazy<float[]> samples)
    {
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    public string Name { get; }
    /// <summary>The samples; made here and now if no one has made them yet, waited for while a worker makes them.</summary>
    public float[] Samples => samples.Value;
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>True while a worker has the job of making the samples and has not finished: reading them would wait.</summary>
    public bool SamplesPending => !samples.IsValueCreated && Volatile.Read(ref making) is { IsCompleted: false };

    /// <summary>
    /// Gives the making of the samples to a worker, which starts once <paramref name="after"/> is
    /// done (at once when it is null); from now until they are made the clip counts as pending.
    /// Asking again returns the first job.
    /// </summary>
    public Task MakeOnWorker(Task? after = null)
    {
        if (Volatile.Read(ref making) is { } started) return started;
        var job = (after ?? Task.CompletedTask).ContinueWith(_ => samples.Value, CancellationToken.None,
            TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        return Interlocked.CompareExchange(ref making, job, null) ?? job;
    }
}
