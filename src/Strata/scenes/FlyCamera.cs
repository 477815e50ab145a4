using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// A free-flying stand-in for the player: WASD moves along the view, Space rises, Shift sinks,
/// Ctrl speeds up; the mouse looks around while the cursor is captured (click to capture, Esc to
/// release). It turns its own object about y and the camera child about x.
/// </summary>
public sealed class FlyCamera : Component
{
    public float speed = 10f;
    public float fastFactor = 4f;
    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float lookSensitivity = 0.15f;

    float pitch;
    Transform? view;

    protected internal override void Start() => view = Transform.Find("Main Camera") ?? Transform;

    protected internal override void Update()
    {
        var input = Input.State;
        if (input.GetMouseButtonDown(0)) input.CursorLocked = true;
        if (input.GetKeyDown(Key.Escape)) input.CursorLocked = false;
        if (input.CursorLocked) Look(input.MouseDelta);
        Move(input);
    }

    void Look(Vec2 delta)
    {
        Transform.Rotate(new Vec3(0, delta.x * lookSensitivity, 0), Space.World);
        pitch = Math.Clamp(pitch - delta.y * lookSensitivity, -89f, 89f);
        if (view != Transform) view!.LocalEulerAngles = new Vec3(pitch, 0, 0);
    }

    void Move(InputState input)
    {
        var forward = view?.Forward ?? Transform.Forward;
        var right = Transform.Right;
        var step = Vec3.zero;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) step += forward;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) step -= forward;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) step += right;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) step -= right;
        if (input.GetKey(Key.Space)) step += Vec3.up;
        if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) step -= Vec3.up;
        if (step.sqrMagnitude == 0) return;
        float pace = speed * (input.GetKey(Key.LeftControl) ? fastFactor : 1f);
        Transform.Position += step.normalized * (pace * Time.DeltaTime);
    }
}
