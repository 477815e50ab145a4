namespace Strata.Platform;

/// <summary>
/// A floating on-screen stick. Its object is the area that accepts presses; the background
/// circle appears where a press starts and the handle follows the pointer within its radius.
/// <see cref="Horizontal"/> and <see cref="Vertical"/> are in −1 … 1 and 0 when released.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    Vec2 input, centre;
    int pointerId;
    bool held;

    /// <summary>The circle that appears at the press; the handle should be its child.</summary>
    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    /// <summary>How far the handle travels as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Deflections below this fraction of the radius read as 0.</summary>
    public float DeadZone { get; set; }
    /// <summary>Keep the background on screen at its rest position while not pressed.</summary>
    public bool AlwaysVisible { get; set; }
    /// <summary>While not pressed, WASD and the arrow keys push the stick (keyboard play).</summary>
    public bool KeyboardAxes { get; set; }
    /// <summary>The keys of the keyboard axes; WASD and the arrows unless the game hands in others.</summary>
    public JoystickKeys[] AxisKeys { get; set; } = [new(Key.A, Key.D, Key.S, Key.W), new(Key.Left, Key.Right, Key.Down, Key.Up)];
    /// <summary>A gamepad stick's push, added to the keyboard axes while the stick is not pressed; the game sets it each frame.</summary>
    public Vec2 PadAxes { get; set; }

    public float Horizontal => input.x;
    public float Vertical => input.y;
    public Vec2 Direction => input;
    public bool IsHeld => held;

    protected internal override void Start()
    {
        if (Background != null && !AlwaysVisible) Background.SceneObject.SetActive(false);
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnCloned() { held = false; input = Vec2.zero; }

    public void OnPointerDown(PointerEventData e)
    {
        if (held) return;
        held = true;
        pointerId = e.PointerId;
        centre = e.Position;
        if (Background != null)
        {
            Background.SceneObject.SetActive(true);
            var p = Background.Transform.Position;
            Background.Transform.Position = new Vec3(centre.x, centre.y, p.z);
        }
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (held && e.PointerId == pointerId) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (held && e.PointerId == pointerId) Release();
    }

    /// <summary>Radius of the background in render-target pixels.</summary>
    float Radius()
    {
        if (Background == null) return 1f;
        var s = Background.ScreenSize;
        return Math.Max(1f, Math.Min(s.x, s.y) * 0.5f);
    }

    void Follow(Vec2 pointer)
    {
        float radius = Radius();
        Vec2 offset = (pointer - centre) / radius;
        float m = offset.magnitude;
        if (m > 1f) offset /= m;
        input = m < DeadZone ? Vec2.zero : offset;
        PlaceHandle(input * radius * HandleRange);
    }

    void PlaceHandle(Vec2 pixels)
    {
        if (Handle == null) return;
        var z = Handle.Transform.Position.z;
        var c = Background != null ? Background.ScreenPosition : centre;
        Handle.Transform.Position = new Vec3(c.x + pixels.x, c.y + pixels.y, z);
    }

    void Release()
    {
        held = false;
        input = Vec2.zero;
        PlaceHandle(Vec2.zero);
        if (Background != null && !AlwaysVisible && Background.SceneObject.ActiveSelf) Background.SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!KeyboardAxes || held) return;
        var es = EventSystem.For(Engine.Current);
        if (es.IsEditingText) { input = Vec2.zero; return; }
        var k = Engine.Current.Input;
        float x = 0, y = 0;
        foreach (var keys in AxisKeys)
        {
            x += (k.GetKey(keys.Right) ? 1 : 0) - (k.GetKey(keys.Left) ? 1 : 0);
            y += (k.GetKey(keys.Up) ? 1 : 0) - (k.GetKey(keys.Down) ? 1 : 0);
        }
        input = new Vec2(Math.Clamp(x + PadAxes.x, -1, 1), Math.Clamp(y + PadAxes.y, -1, 1));
        if (input.magnitude > 1f) input /= input.magnitude;
    }
}

/// <summary>Four keys that push a joystick's keyboard axes.</summary>
public readonly record struct JoystickKeys(Key Left, Key Right, Key Down, Key Up);
