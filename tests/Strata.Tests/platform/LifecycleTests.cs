/*
 * Drives scene objects through whole engine frames and checks which component callbacks ran and in
 * what order. Recorder components append "label:Callback" strings to a list that the test owns,
 * and the test compares that list, often clearing it first so that an assertion covers only what
 * came since. Each test makes its EngineFixture before any scene object, then advances time by
 * calling Frame or Frames on it. Two small components at the end cause a spawn and an exception
 * from inside Update.
 */
using Strata.Platform;

namespace Strata.Tests.Platform;

public class LifecycleTests
{
    static Recorder Add(SceneObject o, List<string> calls, string label) => Recorder.AddTo(o, calls, label);

    [Fact]
    public void Calls_come_in_lifecycle_order_with_start_before_the_first_update()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        var o = new SceneObject("A");
        Add(o, calls, "a");
        // Awake and OnEnable have already run when the component has been added, before any frame;
        // Start waits for the frame.
        Assert.Equal(["a:Awake", "a:OnEnable"], calls);

        // The expected list holds exactly one FixedUpdate for this 0.02 s frame, so a length
        // giving none or two fixed steps would break the comparison.
        f.Frame(0.02f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], calls);

        calls.Clear();
        SceneObject.Destroy(o);
        Assert.Empty(calls);
        f.Frame(0.02f);
        // Destruction waits for the end of the frame: the object still runs this frame.
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], calls);
        Assert.True(o.IsDestroyed);
        Assert.Null(SceneObject.Find("A"));
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame_before_its_update()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        var spawner = new SceneObject("Spawner").AddComponent<SpawnOnFirstUpdate>();
        // Must be set before the first frame, because the spawner's Update hands this list to the
        // child's recorder.
        spawner.Calls = calls;
        f.Frame();
        // The child was made in the middle of this frame's updates: it wakes at once but gets
        // neither Start nor Update until the next frame.
        Assert.Equal(["child:Awake", "child:OnEnable"], calls);
        calls.Clear();
        f.Frame();
        Assert.Equal(["child:Start", "child:FixedUpdate", "child:Update", "child:LateUpdate"], calls);
    }

    [Fact]
    public void Disabled_components_and_children_of_inactive_parents_are_not_updated()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child", parent.Transform);
        Add(child, calls, "child");
        var other = new SceneObject("Other");
        other.SetActive(false);
        // The object is inactive while the recorder is added, so Enabled can be cleared before it
        // wakes. On an active object "off:OnEnable" would be recorded during the add itself.
        Add(other, calls, "off").Enabled = false;
        other.SetActive(true);
        f.Frames(3);
        // Not awake while its parent is inactive; the disabled one is awake but never started.
        Assert.Equal(["off:Awake"], calls);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also depends on the
        // parent, which is inactive.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        calls.Clear();
        parent.SetActive(true);
        // Activating the parent wakes the child within the SetActive call, with no frame in
        // between.
        Assert.Equal(["child:Awake", "child:OnEnable"], calls);
        f.Frame();
        Assert.Contains("child:Update", calls);

        calls.Clear();
        parent.SetActive(false);
        f.Frame();
        Assert.Equal(["child:OnDisable"], calls);
    }

    [Fact]
    public void Enabling_again_calls_on_enable_but_start_only_once()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        var r = Add(new SceneObject("A"), calls, "a");
        f.Frame();
        r.Enabled = false;
        f.Frame();
        r.Enabled = true;
        f.Frame();
        Assert.Single(calls, "a:Start");
        // One OnEnable comes from adding the component and one from enabling it again.
        Assert.Equal(2, calls.Count(c => c == "a:OnEnable"));
        Assert.Single(calls, "a:OnDisable");
        // Three frames ran and the component was disabled for the middle one, which leaves two
        // updates.
        Assert.Equal(2, calls.Count(c => c == "a:Update"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_at_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        Add(child, calls, "child");
        f.Frame();
        SceneObject.Destroy(parent);
        // Destroy only marks the parent, so the child can still be found until the next frame
        // ends.
        Assert.NotNull(SceneObject.Find("Child"));
        f.Frame();
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("Child"));
        // The expected ending is the first argument; the last entry of the list must be OnDestroy,
        // so no callback follows it.
        Assert.EndsWith("child:OnDestroy", calls[^1]);
    }

    [Fact]
    public void Scene_load_replaces_the_scene_at_the_end_of_the_frame_keeping_survivors()
    {
        using var f = new EngineFixture();
        var calls = new List<string>();
        f.Engine.Scenes.Register("one", () => Add(new SceneObject("InOne"), calls, "one"));
        f.Engine.Scenes.Register("two", () => new SceneObject("InTwo"));
        f.Engine.LoadSceneNow("one");
        var keeper = new SceneObject("Keeper");
        var keptChild = new SceneObject("KeptChild", keeper.Transform);
        // Only the child is marked, yet its parent Keeper must survive too, as the assertions
        // after the load check.
        SceneObject.DontDestroyOnLoad(keptChild);
        f.Frame();

        f.Engine.LoadScene("two");
        // LoadScene leaves the current scene's name and objects in place until the frame ends,
        // unlike LoadSceneNow above.
        Assert.Equal("one", f.Engine.ActiveScene);
        Assert.NotNull(SceneObject.Find("InOne"));
        f.Frame();

        Assert.Equal("two", f.Engine.ActiveScene);
        Assert.Null(SceneObject.Find("InOne"));
        Assert.Contains("one:OnDestroy", calls);
        Assert.NotNull(SceneObject.Find("InTwo"));
        Assert.NotNull(SceneObject.Find("Keeper"));
        Assert.NotNull(SceneObject.Find("KeptChild"));
        // An unregistered name is refused at the call itself, not when the frame ends.
        Assert.Throws<ArgumentException>(() => f.Engine.LoadScene("three"));
    }

    [Fact]
    public void Errors_in_one_component_are_logged_and_do_not_stop_the_others()
    {
        using var f = new EngineFixture();
        // With this off, the exception from Bad goes to the log instead of out of Frame, so the
        // test can go on to check Good.
        f.Engine.RethrowComponentErrors = false;
        var calls = new List<string>();
        new SceneObject("Bad").AddComponent<ThrowsInUpdate>();
        Add(new SceneObject("Good"), calls, "good");
        f.Frame();
        Assert.Contains("good:Update", calls);
        Assert.Contains(Log.Recent(), l => l.Contains("ThrowsInUpdate on 'Bad'") && l.Contains("broken on purpose"));
    }

    sealed class SpawnOnFirstUpdate : Component
    {
        public List<string> Calls = null!;
        bool spawned;

        protected internal override void Update()
        {
            // Without this guard the second frame would spawn another child, and its Awake and
            // OnEnable would appear in the list the test compares.
            if (spawned) return;
            spawned = true;
            Recorder.AddTo(new SceneObject("Child"), Calls, "child");
        }
    }

    sealed class ThrowsInUpdate : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
