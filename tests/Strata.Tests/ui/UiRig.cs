using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.UI;

/// <summary>
/// A running engine with a 1920 × 1080 render target (one canvas unit per pixel) and helpers
/// that feed the mouse and touches through the input state the way the backend does.
/// </summary>
public sealed class UiRig : IDisposable
{
    public Engine Engine { get; }
    public Canvas Canvas { get; }
    public InputState Input => Engine.Input;

    public UiRig(int width = 1920, int height = 1080)
    {
        GameStatics.Reset();
        Engine = new Engine { RethrowComponentErrors = true };
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Canvas = UiFactory.CreateCanvas("Canvas");
    }

    /// <summary>Canvas-centre-relative canvas units to screen pixels for the default 1920 × 1080 rig.</summary>
    public static Vec2 Screen(float x, float y) => new(960 + x, 540 + y);

    public void Frame()
    {
        Engine.MakeCurrent();
        Engine.Frame(1f / 60f);
        Input.BeginFrame();
    }

    public void MouseDown(Vec2 at) { Input.MousePosition = at; Input.SetMouseButton(0, true); Frame(); }
    public void MouseUp(Vec2 at) { Input.MousePosition = at; Input.SetMouseButton(0, false); Frame(); }
    public void MouseMove(Vec2 at) { Input.MousePosition = at; Frame(); }
    public void Click(Vec2 at) { MouseDown(at); MouseUp(at); }

    /// <summary>Sets this frame's touches (finger id, phase, position) and runs the frame.</summary>
    public void Touches(params (int Id, TouchPhase Phase, Vec2 At)[] touches)
    {
        Input.Touches.Clear();
        foreach (var (id, phase, at) in touches) Input.Touches.Add(new Touch { fingerId = id, phase = phase, position = at });
        Frame();
        Input.Touches.Clear();
    }

    public void Type(string text)
    {
        foreach (char c in text) Input.AddTypedCharacter(c);
        Frame();
    }

    public void Key(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public void Dispose() => Engine.Shutdown();
}

/// <summary>Records the pointer events an object receives.</summary>
public sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.PointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.PointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.PointerId}");
}
