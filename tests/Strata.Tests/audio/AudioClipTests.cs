/*
 * Tests clips whose samples come from a function that must run once, whether a worker or a reader
 * gets there first. A TaskCompletionSource stands for what the worker waits on, so each test
 * decides when, or whether, the worker may begin.
 */
using Strata.Platform;

namespace Strata.Tests.Audio;

/// <summary>A clip named before its samples exist: made once, by a worker or by the first reader.</summary>
public class AudioClipTests
{
    [Fact]
    public void A_worker_makes_the_samples_only_after_what_it_waits_for_and_the_clip_is_pending_until_then()
    {
        int made = 0;
        var clip = new AudioClip("tune", () => { Interlocked.Increment(ref made); return [0.5f, -0.5f]; }, 2);
        Assert.False(clip.SamplesPending);

        var shown = new TaskCompletionSource();
        Task job = clip.MakeOnWorker(shown.Task);
        // A second request joins the job already under way and does not start another.
        Assert.Same(job, clip.MakeOnWorker());
        // Gives a worker that ignored its wait time to run, which the count would then reveal.
        Thread.Sleep(50);
        Assert.Equal(0, made);
        Assert.True(clip.SamplesPending);

        shown.SetResult();
        Assert.True(job.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(clip.SamplesPending);
        Assert.Equal([0.5f, -0.5f], clip.Samples);
        // Two samples at a rate of 2 per second last one second.
        Assert.Equal(1f, clip.Length);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Reading_while_the_worker_still_waits_makes_the_samples_on_the_reader_once_and_never_hangs()
    {
        int made = 0;
        var clip = new AudioClip("click", () => { Interlocked.Increment(ref made); return new float[10]; }, 10);
        var never = new TaskCompletionSource();
        Task job = clip.MakeOnWorker(never.Task);

        Assert.Equal(10, clip.Samples.Length);
        Assert.False(clip.SamplesPending);

        // Letting the worker go after the reader has finished checks that it finds the samples
        // made and leaves the count at 1.
        never.SetResult();
        Assert.True(job.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, made);
    }

    [Fact]
    public void Samples_given_at_once_are_never_pending()
    {
        var clip = new AudioClip("given", [1f, 0f, -1f], 3);
        clip.MakeOnWorker(new TaskCompletionSource().Task);
        Assert.False(clip.SamplesPending);
        Assert.Equal(1f, clip.Length);
    }
}
