using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Platform;

/// <summary>A fresh running engine with component errors rethrown; shut down on dispose.</summary>
public sealed class EngineFixture : IDisposable
{
    public Engine Engine { get; }

    public EngineFixture()
    {
        GameStatics.Reset();
        Engine = new Engine { RethrowComponentErrors = true };
    }

    public void Frame(float dt = 0.02f) => Engine.Frame(dt);

    public void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) Engine.Frame(dt);
    }

    public void Dispose() => Engine.Shutdown();
}

/// <summary>Writes each lifecycle call as "name:Call" into a shared list.</summary>
public class Recorder : Component
{
    /// <summary>Where the next recorder created writes, and its label; set before AddComponent, which calls Awake at once.</summary>
    public static (List<string> calls, string label) Next;

    public List<string> Calls = Next.calls;
    public string Label = Next.label;

    public static Recorder AddTo(SceneObject o, List<string> calls, string label)
    {
        Next = (calls, label);
        return o.AddComponent<Recorder>();
    }

    void Note(string call) => Calls.Add($"{Label}:{call}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
