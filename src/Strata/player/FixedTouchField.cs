using Strata.Platform;

namespace Strata.Players;

/// <summary>
/// The look field: a drag turns the view by <see cref="TouchDist"/> pixels per frame, and a press
/// shorter than <see cref="TapSeconds"/> is a jump tap. With the cursor captured the mouse motion
/// is the drag.
/// </summary>
public sealed class FixedTouchField : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Presses shorter than this are taps (a jump), longer ones look drags.</summary>
    public const float TapSeconds = 0.1f;

    /// <summary>A short tap happened and a jump is wanted; kept until the player is grounded.</summary>
    public static bool spacePressed;

    public Vec2 TouchDist;
    public Vec2 PointerOld;
    public bool Pressed;
    /// <summary>Id of the pointer that pressed the field (−1 the mouse).</summary>
    public int PointerId => pointerId;
    int pointerId;
    float timer;
    bool wasCaptured;

    public void OnPointerDown(PointerEventData eventData)
    {
        Pressed = true;
        pointerId = eventData.PointerId;
        PointerOld = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A press taken back (the click that captured the cursor) ends without a tap.
        if (!Pressed) return;
        if (timer < TapSeconds) spacePressed = true;
        timer = 0;
        Pressed = false;
    }

    /// <summary>Forgets the current press without a tap (a mouse press that captured the cursor).</summary>
    public void CancelPress()
    {
        timer = 0;
        Pressed = false;
        TouchDist = Vec2.zero;
    }

    protected internal override void Update()
    {
        var input = Input.State;
        if (Pressed)
        {
            timer += Time.DeltaTime;
            Vec2 p = PressingPointer(input);
            TouchDist = p - PointerOld;
            PointerOld = p;
        }
        // The frame that captures the cursor still carries the pointer's travel to the click; only later motion looks.
        else TouchDist = input.CursorLocked && wasCaptured ? input.MouseDelta : Vec2.zero;
        wasCaptured = input.CursorLocked;
    }

    /// <summary>
    /// Where the finger that pressed the field is now, found by its id: with the joystick held
    /// too, the touch list's order need not follow the ids. The mouse when no finger has that id.
    /// </summary>
    Vec2 PressingPointer(InputState input)
    {
        if (pointerId >= 0)
            foreach (var touch in input.Touches)
                if (touch.fingerId == pointerId) return touch.position;
        return input.MousePosition;
    }

    protected internal override void OnDisable() => CancelPress();
}
