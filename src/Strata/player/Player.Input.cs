using Strata.Platform;

namespace Strata.Players;

// The frame step: tool, ambience, look, amulets, windows, then the controls and the block work.
public sealed partial class Player
{
    /// <summary>Degrees of turn per unit of look delta.</summary>
    const float LookFactor = 1.3f;
    /// <summary>The camera never tips past straight up or down.</summary>
    const float MaxPitch = 90f;
    const string ToolAnimationState = "pickaxe_animation";

    /// <summary>Camera pitch in degrees, positive looking down.</summary>
    public float pitch;

    /// <summary>Keyboard and mouse bindings; set by the scene.</summary>
    public ControlRouting? controls;

    protected internal override void Update()
    {
        if (world == null) return;
        controls?.Route(this);

        VerifyTool();
        verifyPlayerPos(world.player?.Position ?? Transform.Position);
        Look();
        VerifiyAmulet();

        if (FlyScriptUI.inventoryOpen)
        {
            FlyScriptUI.inventoryOpen = false;
            // Over another window the button closes them all: toggling would leave windows on screen
            // that take no click while the body walks and breaks behind them.
            if (!CloseWindows())
            {
                windowMode.inUI = true;
                inventory?.SetActive(true);
            }
        }

        CloseOnDoubleTap(craftingTable);
        CloseOnDoubleTap(chests.Length > 0 ? chests[0] : null);
        CloseOnDoubleTap(furnace);

        if (!windowMode.inUI)
        {
            GetPlayerInputs();
            placeCursorBlocks();
        }
    }

    protected internal override void LateUpdate() => controls?.EndFrame();

    /// <summary>Turns the body (yaw) and the camera (pitch, kept within ±90°) by the last look deltas.</summary>
    void Look()
    {
        // With a window open the mouse works the window; old deltas would spin the view behind it.
        if (windowMode.inUI) mouseHorizontal = mouseVertical = 0;
        // A sensitivity edited by hand into the billions of billions makes a turn too large for a
        // float: no turn then, rather than a view (and a body) of NaN.
        float yaw = mouseHorizontal * LookFactor;
        if (float.IsFinite(yaw)) Transform.Rotate(new Vec3(0, yaw, 0));
        pitch = Math.Clamp(pitch - mouseVertical * LookFactor, -MaxPitch, MaxPitch);
        if (cam != null && cam != Transform) cam.LocalEulerAngles = new Vec3(pitch, 0, 0);
    }

    /// <summary>Closes every open item window and leaves the window mode; false when none was open.</summary>
    public bool CloseWindows()
    {
        bool closed = false;
        foreach (var window in new[] { craftingTable, chests.Length > 0 ? chests[0] : null, furnace, inventory })
        {
            if (window is not { ActiveSelf: true }) continue;
            window.SetActive(false);
            closed = true;
        }
        if (closed || windowMode.inUI) windowMode.inUI = false;
        return closed;
    }

    void CloseOnDoubleTap(SceneObject? window)
    {
        if (window != null && IsDoubleTap() && window.ActiveSelf)
        {
            window.SetActive(false);
            windowMode.inUI = false;
        }
    }

    void GetPlayerInputs()
    {
        if (joystick != null)
        {
            horizontal = joystick.Horizontal;
            vertical = joystick.Vertical;
        }
        if (footsteps != null) footsteps.Volume = 2 * (vertical + horizontal);
        foreach (var a in anim) a[ToolAnimationState].Speed = vertical;

        // The physics step length, not the frame time: the turn per pixel stays the same at any frame rate.
        float dt = Time.FixedDeltaTime;
        float sensitivity = world.settings.mouseSensivity;
        Vec2 look = viewTouchField?.TouchDist ?? Vec2.zero;
        mouseHorizontal = look.x * sensitivity * dt;
        mouseVertical = look.y * sensitivity * dt * (invertLook ? -1f : 1f);

        var input = Input.State;
        if (input.GetButtonDown(ControlRouting.SprintButton)) isSprinting = true;
        if (input.GetButtonUp(ControlRouting.SprintButton)) isSprinting = false;

        if (isGrounded && FixedTouchField.spacePressed)
        {
            jumpRequest = true;
            FixedTouchField.spacePressed = false;
        }

        BlockStage();
    }

    /// <summary>Two touches on the screen and touch 0 a fresh, still tap.</summary>
    public static bool IsDoubleTap()
    {
        var input = Input.State;
        if (input.TouchCount != 2) return false;
        var t = input.GetTouch(0);
        return t.phase == TouchPhase.Began && t.deltaTime > 0 && t.deltaTime < 1 && t.deltaPosition.magnitude < 1;
    }
}
