/*
 * Checks how frame lengths become clock time and fixed steps, on the fixture's engine and through
 * the headless host. The static Time reads the clock of the current engine: creating a fixture
 * makes its engine current, and MakeCurrent switches back. Small components act as probes that
 * count fixed steps, record key states or ask to quit. Tests that count steps first run a frame of
 * zero length, so the probe is started before time moves.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class FrameTimingTests
{
    /// <summary>
    /// StepLength keeps Time.DeltaTime as read inside FixedUpdate, where it is the fixed step and
    /// not the length of the frame.
    /// </summary>
    sealed class StepCounter : Component
    {
        public int Steps;
        public float StepLength;
        protected internal override void FixedUpdate() { Steps++; StepLength = Time.DeltaTime; }
    }

    [Fact]
    public void Frames_of_50_ms_run_two_or_three_fixed_steps_and_add_up_to_the_time_passed()
    {
        using var f = new EngineFixture();
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        f.Frame(0f); // starts the component
        // A 0.05 s frame holds 2.5 steps of 0.02 s, so the remainder must carry over: two steps
        // leave 0.01 s, and the next frame then has 0.06 s, enough for three.
        var perFrame = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            int before = counter.Steps;
            f.Frame(0.05f);
            perFrame.Add(counter.Steps - before);
        }
        Assert.All(perFrame, n => Assert.InRange(n, 2, 3));
        Assert.Equal(50, counter.Steps); // 20 × 0.05 s / 0.02 s
        Assert.Equal(0.02f, counter.StepLength);
        Assert.Equal(0.05f, Time.DeltaTime);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_steps_and_then_normal_frames_again()
    {
        using var f = new EngineFixture();
        var counter = new SceneObject("C").AddComponent<StepCounter>();
        f.Frame(0f);
        // Unbounded, 5 s would need 250 steps of 0.02 s; both the step count and the reported
        // delta are capped.
        f.Frame(5f);
        Assert.InRange(counter.Steps, 1, Time.MaxFixedStepsPerFrame);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime);

        // One step for one 0.02 s frame shows that the rest of the stall was dropped and not saved
        // up for later frames.
        int before = counter.Steps;
        f.Frame(0.02f);
        Assert.Equal(1, counter.Steps - before);
    }

    [Fact]
    public void Frame_count_and_time_since_start_advance_with_the_frames()
    {
        using var f = new EngineFixture();
        f.Frames(30, 1f / 60f);
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
    }

    [Fact]
    public void Each_engine_keeps_its_own_clock_and_its_fixed_step_when_another_runs_between()
    {
        using var first = new EngineFixture();
        // This sets the step of the first engine only, as it is the current one; the second starts
        // with its own 0.02 s.
        Time.FixedDeltaTime = 0.05f;
        first.Frames(30, 1f / 60f);
        using var second = new EngineFixture();
        Assert.Equal((0, 0f, 0.02f), (Time.FrameCount, Time.TimeSinceStart, Time.FixedDeltaTime));
        second.Frames(4, 0.1f);

        first.Engine.MakeCurrent();
        Assert.Equal((30, 0.05f), (Time.FrameCount, Time.FixedDeltaTime));
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        second.Engine.MakeCurrent();
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.4f, Time.TimeSinceStart, 4);
    }

    [Fact]
    public void The_headless_host_runs_fixed_60_hz_frames_until_its_count_or_a_quit()
    {
        using var f = new EngineFixture();
        var host = new HeadlessHost(f.Engine);
        Assert.False(f.Engine.Audio.DeviceAvailable);
        host.Run(90);
        Assert.Equal(90, host.FramesRun);
        Assert.Equal(1.5f, Time.TimeSinceStart, 3);

        new SceneObject("Quitter").AddComponent<QuitAfterFrames>();
        // With no count, only the quit request ends the run.
        host.Run(null);
        Assert.True(f.Engine.QuitRequested);
        Assert.Equal(90 + 3, host.FramesRun); // it starts and first updates in the same frame
    }

    [Fact]
    public void The_headless_host_shows_input_set_before_a_step_to_that_frame_only()
    {
        using var f = new EngineFixture();
        var host = new HeadlessHost(f.Engine);
        var watcher = new SceneObject("W").AddComponent<KeyWatcher>();
        host.Step();
        f.Engine.Input.SetKey(Key.Space, true);
        host.Step();
        host.Step();
        Assert.Equal([false, true, false], watcher.Downs);
        Assert.Equal([false, true, true], watcher.Held);
    }

    sealed class QuitAfterFrames : Component
    {
        int frames;
        protected internal override void Update() { if (++frames == 3) Application.Quit(); }
    }

    /// <summary>
    /// Adds one entry to each list per Update: Downs shows the frame of the press, Held every frame
    /// the key is down.
    /// </summary>
    sealed class KeyWatcher : Component
    {
        public List<bool> Downs = new(), Held = new();
        protected internal override void Update()
        {
            Downs.Add(Input.State.GetKeyDown(Key.Space));
            Held.Add(Input.State.GetKey(Key.Space));
        }
    }
}
