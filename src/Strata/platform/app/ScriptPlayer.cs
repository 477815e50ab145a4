namespace Strata.Platform;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input state, in place of the devices:
/// the host calls <see cref="Feed"/> before each frame. Steps that take no time run together;
/// a wait, a tap or a click ends the frame's steps.
/// </summary>
public sealed class ScriptPlayer
{
    readonly InputScript script;
    readonly HashSet<Key> heldKeys = new();
    readonly bool[] heldButtons = new bool[3];
    // Releases due next frame: the second half of a tap or click.
    readonly List<Action<InputState>> releases = new();
    int next, waitLeft = -1, tapsDone;
    Vec2 mouse = new(-1, -1);

    public ScriptPlayer(InputScript script) => this.script = script;

    public bool Finished => Failure != null || next >= script.Steps.Count && releases.Count == 0;
    /// <summary>Why the script stopped early (a failed check), or null.</summary>
    public string? Failure { get; private set; }
    /// <summary>The file a screenshot step asked for this frame; the host writes it after drawing and clears it.</summary>
    public string? ScreenshotRequest { get; set; }

    /// <summary>Fills this frame's input: what is still held, then the steps due now.</summary>
    public void Feed(InputState state, ScreenSettings screen)
    {
        state.BeginFrame();
        state.Touches.Clear();
        var (drawnWidth, drawnHeight) = screen.DrawnSize;
        float width = drawnWidth, height = drawnHeight;
        if (mouse.x < 0) mouse = new Vec2(width / 2, height / 2);
        foreach (var release in releases) release(state);
        releases.Clear();
        foreach (var key in heldKeys) state.SetKey(key, true);
        for (int b = 0; b < heldButtons.Length; b++) state.SetMouseButton(b, heldButtons[b]);
        state.MousePosition = mouse;
        while (Failure == null && next < script.Steps.Count)
            if (!Run(script.Steps[next], state, width, height)) return;
    }

    /// <summary>Runs one step; false when it ends this frame's steps (the step may be done or still waiting).</summary>
    bool Run(ScriptStep step, InputState state, float width, float height)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Wait:
                if (waitLeft < 0) waitLeft = step.Number;
                if (waitLeft == 0) { waitLeft = -1; next++; return true; }
                waitLeft--;
                return false;
            case ScriptStepKind.WaitUntil:
                var found = ScriptChecks.Run(step.Words!);
                if (found.Passed) { waitLeft = -1; next++; return true; }
                if (waitLeft < 0) waitLeft = step.Number;
                if (waitLeft-- == 0) Fail(step, $"waited {step.Number} frames, but {found.Found}");
                return false;
            case ScriptStepKind.Key:
                // A repeated tap stays on its step until its last tap.
                if (++tapsDone >= step.Repeat) { tapsDone = 0; next++; }
                return Press(step.Action, state, down => SetKey(state, step.Key, down), () => heldKeys.Remove(step.Key));
            case ScriptStepKind.Mouse:
                next++;
                return Press(step.Action, state, down => SetButton(state, step.Number, down), () => heldButtons[step.Number] = false);
            case ScriptStepKind.Move:
                mouse = new Vec2(step.X * width, (1 - step.Y) * height);
                state.MousePosition = mouse;
                next++;
                return true;
            case ScriptStepKind.Look:
                state.MouseDelta = new Vec2(state.MouseDelta.x + step.X, state.MouseDelta.y + step.Y);
                next++;
                return true;
            case ScriptStepKind.Wheel:
                state.MouseWheel += step.X;
                next++;
                return true;
            case ScriptStepKind.Click:
                next++;
                if (SceneObject.Find(step.Text)?.GetComponent<RectTransform>() is not { } rect)
                {
                    Fail(step, $"there is no active widget named {step.Text}");
                    return false;
                }
                mouse = rect.ScreenRect.Center;
                state.MousePosition = mouse;
                return Press(ScriptAction.Tap, state, down => SetButton(state, 0, down), () => heldButtons[0] = false);
            case ScriptStepKind.Type:
                foreach (char c in step.Text) state.AddTypedCharacter(c);
                next++;
                return true;
            case ScriptStepKind.Screenshot:
                ScreenshotRequest = step.Text;
                next++;
                return false;
            case ScriptStepKind.Expect:
                var result = ScriptChecks.Run(step.Words!);
                if (!result.Passed) { Fail(step, result.Found); return false; }
                next++;
                return true;
            case ScriptStepKind.Log:
                Log.Info($"script: {step.Text}");
                next++;
                return true;
        }
        return true;
    }

    /// <summary>Down and up hold and release; a tap is down now and up next frame, so it ends the frame.</summary>
    bool Press(ScriptAction action, InputState state, Action<bool> set, Action forget)
    {
        switch (action)
        {
            case ScriptAction.Down: set(true); return true;
            case ScriptAction.Up: set(false); return true;
            default:
                set(true);
                forget();
                releases.Add(_ => set(false));
                return false;
        }
    }

    void SetKey(InputState state, Key key, bool down)
    {
        if (down) heldKeys.Add(key); else heldKeys.Remove(key);
        state.SetKey(key, down);
    }

    void SetButton(InputState state, int button, bool down)
    {
        heldButtons[button] = down;
        state.SetMouseButton(button, down);
    }

    void Fail(ScriptStep step, string found)
    {
        Failure = $"script line {step.Line} ({step.Source}): {found}";
        Log.Error(Failure);
    }
}
