/*
 * Checks the body's physics against worked-out numbers: resting, jumping, walls, corners, flying,
 * ceilings, open windows and places outside the world. Tests build obstacles with Solid, write the
 * player's fields and the static control flags directly, run a set number of frames and read the
 * position. Tests that set vertical or horizontal first remove the joystick, so that it cannot
 * write over those values. A frame advances Step, 0.02 seconds, so an expected distance is speed
 * times frames times Step.
 */
using Strata.Platform;
using Strata.Players;
using Strata.Tests.Chunks;
using static Strata.Tests.Players.PlayerWorld;

namespace Strata.Tests.Players;

public class MovementTests
{
    /// <summary>
    /// Downward momentum stays near -9.8 even at rest, between -9.996 and -9.8 with a step of 0.02,
    /// while the velocity actually applied must be zero. Checking inside the loop catches a single
    /// frame in which the body loses the ground.
    /// </summary>
    [Fact]
    public void A_body_on_the_floor_stays_grounded_at_the_fall_cap_without_moving_down()
    {
        using var w = new PlayerWorld();
        w.PlaceAt(Centre + new Vec3(0, 3, 0));
        w.Settle();
        float rest = w.Body.Position.y;
        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            Assert.True(w.Player.isGrounded);
            Assert.Equal(0f, w.Player.velocity.y);
        }
        Assert.Equal(rest, w.Body.Position.y);
        Assert.InRange(rest, Floor, Floor + 0.2f);
        // The momentum stays at the cap, at most one step's increment below the gravity.
        Assert.InRange(w.Player.verticalMomentum, w.Player.gravity - 9.8f * Step, w.Player.gravity);
    }

    [Fact]
    public void A_jump_from_level_ground_rises_about_1_23_and_lands_on_a_block_one_high()
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        w.Settle();
        float start = w.Body.Position.y, top = start;
        FixedTouchField.spacePressed = true;
        // A rise of 1.23 under a gravity of 9.8 takes about 0.5 seconds up and as long down. The
        // 80 frames, 1.6 seconds, cover the whole jump, so the peak has to be caught frame by
        // frame.
        for (int i = 0; i < 80; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, w.Body.Position.y);
        }
        Assert.InRange(top - start, 1.20f, 1.26f);

        // A step one high right ahead: walking into it stops, a jump while walking gets on top.
        for (int z = 1202; z < 1206; z++) w.Solid(1200, (int)Floor, z);
        w.PlaceAt(Centre);
        w.Settle();
        w.Player.vertical = 1;
        w.Frames(40);
        Assert.True(w.Body.Position.z < 1202 - w.Player.playerWidth, $"walked into the block to z {w.Body.Position.z}");
        FixedTouchField.spacePressed = true;
        // At 3 units per second, 40 frames carry the body at most 2.4 units. Starting short of
        // 1202 it ends before 1206, still over the strip of four blocks, and walking is switched
        // off before it settles there.
        w.Frames(40);
        w.Player.vertical = 0;
        w.Settle();
        Assert.True(w.Body.Position.z > 1202.2f, $"did not get onto the block: {w.Body.Position}");
        Assert.InRange(w.Body.Position.y, Floor + 1, Floor + 1.2f);
    }

    [Fact]
    public void Walking_diagonally_into_a_wall_along_x_stops_only_the_z_component()
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        // The wall runs from x 1195 to 1210, longer than the slide of about 2.1 units, so the body
        // cannot slip round its end within the 50 frames.
        for (int x = 1195; x < 1210; x++)
            for (int y = (int)Floor; y < Floor + 3; y++)
                w.Solid(x, y, 1202);
        w.Settle();
        w.Player.vertical = 1;
        w.Player.horizontal = 1;
        w.Frames(50);
        var p = w.Body.Position;
        // The lower bound shows that the body did reach the wall, the upper one that it kept its
        // half-width from the face at 1202.
        Assert.InRange(p.z, 1201.5f, 1202 - w.Player.playerWidth);
        // Three units per second for a second along the diagonal's x part, less the steps spent reaching the wall.
        Assert.True(p.x - Centre.x > 3f * 0.7071f * 0.9f, $"did not slide along the wall: x {p.x}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]  // a step of 0.18 is longer than the half-width
    public void Walking_into_a_wall_never_carries_the_body_into_it(int blueAmulet)
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        for (int y = (int)Floor; y < Floor + 3; y++) w.Solid(1200, y, 1203);
        w.Settle();
        w.Player.blue_amulet = blueAmulet;
        w.Player.vertical = 1;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            // Tested after each frame, because a long step could put the body inside the wall, or
            // through it, at a moment that a single check at the end would miss.
            Assert.True(w.Body.Position.z <= 1203 - w.Player.playerWidth, $"the body entered the wall: z {w.Body.Position.z}");
        }
        // The remaining gap may be as long as a step that was refused, 0.18 at triple pace, which
        // is why 0.2 is allowed.
        Assert.True(w.Body.Position.z > 1203 - w.Player.playerWidth - 0.2f, $"stopped far from the wall: z {w.Body.Position.z}");
    }

    [Fact]
    public void Walking_diagonally_at_the_corner_of_a_pillar_never_enters_it()
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        // A pillar two high whose corner the body's centre line heads straight at.
        for (int y = (int)Floor; y < Floor + 2; y++) w.Solid(1202, y, 1202);
        w.Settle();
        // Facing the corner is the hard case for a test made one axis at a time. With the centre
        // at 1201.9 on both axes, a step of 0.18 adds 0.127 to each: either move alone stays clear
        // of the pillar, but both together land inside it at 1202.027.
        w.Body.Rotate(new Vec3(0, 45, 0));
        w.Player.vertical = 1;
        w.Player.blue_amulet = 3;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            var p = w.Body.Position;
            bool inside = p.x >= 1202 && p.x < 1203 && p.z >= 1202 && p.z < 1203;
            Assert.False(inside, $"the body entered the pillar at {p}");
            // A body caught in a block is lifted to the first free cell, so a sudden rise would
            // reveal that it had entered the pillar.
            Assert.True(p.y < Floor + 0.5f, $"the body climbed the pillar: {p}");
        }
    }

    [Fact]
    public void A_block_written_into_the_body_lifts_it_to_the_first_free_cell()
    {
        using var w = new PlayerWorld();
        w.Settle();
        // A plant grown over the spawn point: a column three high through the body.
        for (int y = (int)Floor; y < Floor + 3; y++) w.Solid(1200, y, 1200, Fixtures.Log);
        // A single frame has to be enough for the lift. The column fills the cells from Floor to
        // Floor + 2, so the first free height is Floor + 3.
        w.Frames(1);
        Assert.True(w.Body.Position.y >= Floor + 3, $"still inside the column: {w.Body.Position}");
        w.Settle();
        Assert.InRange(w.Body.Position.y, Floor + 3, Floor + 3.2f);
    }

    [Fact]
    public void The_near_plane_stays_inside_the_clearance_the_body_keeps_from_walls()
    {
        using var w = new PlayerWorld();
        var camera = w.Player.cam.SceneObject.GetComponent<Camera>()!;
        var screen = w.Engine.Screen;
        float aspect = (float)screen.Width / screen.Height;
        // At distance 1 the near plane's half-height is h and its half-width h times the aspect a,
        // so its corner lies NearClip * sqrt(1 + h²(1 + a²)) from the eye. A field of view of 60
        // degrees at 21:9 would give h = 0.577 and a factor of about 1.77.
        float halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        // The farthest corner of the near plane from the eye, in windows up to 21:9.
        float corner = camera.NearClip * MathF.Sqrt(1 + halfHeight * halfHeight * (1 + MathF.Max(aspect, 21f / 9f) * MathF.Max(aspect, 21f / 9f)));
        // A corner reaching beyond the half-width could cut into a wall the body is standing
        // against and show what lies behind it.
        Assert.True(corner < w.Player.playerWidth, $"the near plane reaches {corner} from the eye, the body keeps {w.Player.playerWidth} from walls");
    }

    public static TheoryData<bool, int, float> Paces => new()
    {
        { false, 1, 3f },
        { false, 3, 9f },  // the blue amulet triples walking
        { true, 1, 6f },
        { true, 3, 6f },   // and never sprinting
    };

    [Theory, MemberData(nameof(Paces))]
    public void Sprinting_ignores_the_walking_multiplier(bool sprinting, int blueAmulet, float unitsPerSecond)
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        w.Settle();
        w.Player.isSprinting = sprinting;
        w.Player.blue_amulet = blueAmulet;
        w.Player.vertical = 1;
        float z = w.Body.Position.z;
        w.Frames(25);
        // 25 frames are half a second, so the rows expect 1.5 and 4.5 units walking, and 3 units
        // sprinting with or without the amulet's multiplier.
        Assert.Equal(unitsPerSecond * 25 * Step, w.Body.Position.z - z, 2);
    }

    /// <summary>
    /// Moving rows combine the fly speed of 5 with one step of gravity, 9.8 * 0.02 = 0.196, which
    /// makes 4.804 up and 5.196 down. Hovering carries no such share.
    /// </summary>
    public static TheoryData<bool, bool, float> FlyControls => new()
    {
        { true, false, 5f - 9.8f * Step },
        { false, true, -5f - 9.8f * Step },
        { true, true, 5f - 9.8f * Step },  // up wins
        { false, false, 0f },              // hover
    };

    [Theory, MemberData(nameof(FlyControls))]
    public void Flying_moves_by_the_fly_controls_instead_of_gravity(bool up, bool down, float unitsPerSecond)
    {
        using var w = new PlayerWorld();
        w.Settle();
        w.Player.yellow_amulet = true;
        FlyScriptUI.clicked = true;
        // Lift off first so that flying down has room.
        FlyScriptUI.hold = true;
        w.Frames(100);
        bool grounded = w.Player.isGrounded;
        FlyScriptUI.hold = up;
        FlyScriptUI.hold2 = down;
        // One frame passes between switching the controls and taking the start height, so the
        // climb before it does not enter the measured ten frames.
        w.Frames(1);
        float y = w.Body.Position.y;
        w.Frames(10);
        Assert.Equal(unitsPerSecond * 10 * Step, w.Body.Position.y - y, 2);
        if (!up && !down) Assert.Equal(grounded, w.Player.isGrounded);
    }

    [Fact]
    public void Fly_mode_without_the_yellow_amulet_falls_as_walking_does()
    {
        using var w = new PlayerWorld();
        w.PlaceAt(Centre + new Vec3(0, 10, 0));
        // The fly mode and the up button are both on, which leaves the missing amulet as the only
        // thing that keeps the body falling.
        FlyScriptUI.clicked = true;
        FlyScriptUI.hold = true;
        w.Frames(10);
        Assert.Equal(-9.8f, w.Player.gravity);
        Assert.True(w.Body.Position.y < Centre.y + 10, "rose without the amulet");
    }

    /// <summary>
    /// The gap over the head is 1 unit and a free jump rises about 1.23, so the head must meet the
    /// ceiling. Momentum has to go on shrinking in each frame after that, as it would in the open.
    /// </summary>
    [Fact]
    public void A_ceiling_stops_a_jump_at_head_height_while_the_momentum_turns_downward()
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        // A ceiling one unit above the head of a body standing on the floor.
        for (int x = 1199; x < 1202; x++)
            for (int z = 1199; z < 1202; z++)
                w.Solid(x, (int)Floor + 3, z);
        w.Settle();
        float start = w.Body.Position.y, top = start;
        FixedTouchField.spacePressed = true;
        w.Frames(2);
        float momentum = w.Player.verticalMomentum;
        Assert.True(momentum > 0);
        for (int i = 0; i < 10; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, w.Body.Position.y);
            Assert.True(w.Player.verticalMomentum < momentum, "the momentum stopped shrinking under the ceiling");
            momentum = w.Player.verticalMomentum;
        }
        Assert.True(top + 2 < Floor + 3, $"the head went into the ceiling: feet at {top}");
        Assert.True(top > start + 0.7f, $"stopped short of the ceiling: feet at {top}");
    }

    [Fact]
    public void An_open_window_freezes_the_body_and_keeps_its_momentum_and_jump()
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        w.PlaceAt(Centre + new Vec3(0, 8, 0));
        // Five frames of falling give the body a momentum other than zero, so that keeping it
        // through the open window can be told apart from resetting it.
        w.Frames(5);
        var p = w.Body.Position;
        float momentum = w.Player.verticalMomentum;
        w.World.inUI = true;
        w.Player.vertical = 1;
        w.Player.jumpRequest = true;
        w.Frames(30);
        Assert.Equal(p, w.Body.Position);
        Assert.Equal(momentum, w.Player.verticalMomentum);
        Assert.True(w.Player.jumpRequest);
        w.World.inUI = false;
        // The request made while the window was open is consumed by the first frame after closing.
        w.Frames(1);
        Assert.False(w.Player.jumpRequest);
    }

    public static TheoryData<string, Vec3> OutsideTheWorld => new()
    {
        { "below the floor", new Vec3(1200.5f, -3f, 1200.5f) },
        { "above the top", new Vec3(1200.5f, 75f, 1200.5f) },
        { "beyond the x edge", new Vec3(-0.05f, 50f, 1200.5f) },
        { "beyond the z edge", new Vec3(1200.5f, 50f, 2400.05f) },
    };

    [Theory, MemberData(nameof(OutsideTheWorld))]
    public void Probes_outside_the_world_never_fail(string where, Vec3 feet)
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        w.PlaceAt(feet);
        // Walking toward lower x and z makes the sideways probes run as well as the vertical ones,
        // and leads farther out from the x edge.
        w.Player.vertical = -1;
        w.Player.horizontal = -1;
        w.Frames(20);
        Assert.True(float.IsFinite(w.Body.Position.y), where);
        // Beyond the edges and below the floor count as solid, so the body never drops out of the world there.
        if (feet.y < 0) Assert.True(w.Player.isGrounded, where);
        if (feet.y > 70) Assert.True(w.Body.Position.y < feet.y, where);
    }

    [Fact]
    public void The_physics_step_allocates_nothing()
    {
        using var w = new PlayerWorld();
        w.Player.joystick = null;
        w.Settle();
        w.Player.vertical = 1;
        w.Player.horizontal = 0.5f;
        // Every chunk's voxel data is generated by then; generating is the world's work, not the step's.
        w.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Asks for a jump at steps 0, 50, 100 and 150, so the measured run includes jumping
            // and landing as well as walking.
            if (i % 50 == 0) w.Player.jumpRequest = true;
            // Calling the step directly keeps the rest of a frame's work out of the allocation
            // count.
            w.Player.FixedUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(w.Body.Position.z > Centre.z + 1, "the body did not move");
    }
}
