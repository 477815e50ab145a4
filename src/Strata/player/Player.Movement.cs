using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Players;

// The fixed step: gravity, the planar move along the body's facing, and collision against solid
// voxels by a handful of probe points. Allocates nothing.
public sealed partial class Player
{
    // Constants of flying; jumpForce and the scene's gravity play no part there.
    const float FlyUpSpeed = 5f, FlyDownSpeed = -5f, FallGravity = -9.8f;
    /// <summary>Height of the body box above the feet.</summary>
    const float BodyHeight = 2f;

    protected internal override void FixedUpdate()
    {
        if (world == null || windowMode.inUI) return;
        LiftOutOfBlocks();
        Fly();
        CalculateVelocity();
        if (jumpRequest) Jump();
        Transform.Position += velocity;
    }

    /// <summary>With the yellow amulet and fly mode on, the fly controls replace gravity.</summary>
    void Fly()
    {
        if (yellow_amulet && FlyScriptUI.clicked)
        {
            if (FlyScriptUI.hold) { verticalMomentum = FlyUpSpeed; gravity = FallGravity; }
            else if (FlyScriptUI.hold2) { verticalMomentum = FlyDownSpeed; gravity = FallGravity; }
            else { gravity = 0f; verticalMomentum = 0f; }
        }
        else gravity = FallGravity;
    }

    void Jump()
    {
        isGrounded = false;
        jumpRequest = false;
        verticalMomentum = jumpForce;
    }

    void CalculateVelocity()
    {
        float dt = Time.FixedDeltaTime;
        // The fall speed is capped near |gravity|; landing keeps the momentum at the cap.
        if (verticalMomentum > gravity) verticalMomentum += dt * gravity;

        var t = Transform;
        Vec3 d = t.Forward * vertical + t.Right * horizontal;
        if (isSprinting) velocity = d * dt * sprintSpeed;
        else velocity = walkSpeed * (dt * d) * blue_amulet;

        velocity += Vec3.up * verticalMomentum * dt;

        if ((velocity.z > 0 && front) || (velocity.z < 0 && back)) velocity.z = 0;
        if ((velocity.x > 0 && right) || (velocity.x < 0 && left)) velocity.x = 0;
        // A step longer than the half-width (walking with the blue amulet) would carry the body
        // into the wall beside it; the cell the step reaches is tested too.
        if (velocity.z != 0 && SideSolid(0, MathF.CopySign(playerWidth, velocity.z) + velocity.z)) velocity.z = 0;
        if (velocity.x != 0 && SideSolid(MathF.CopySign(playerWidth, velocity.x) + velocity.x, 0)) velocity.x = 0;
        // Each axis above is tested on the body's centre line; heading diagonally at a corner,
        // both pass while the corner cell itself is solid. The body then slides along x.
        if (velocity.x != 0 && velocity.z != 0 &&
            SideSolid(MathF.CopySign(playerWidth, velocity.x) + velocity.x, MathF.CopySign(playerWidth, velocity.z) + velocity.z))
            velocity.z = 0;

        if (velocity.y < 0) velocity.y = checkDownSpeed(velocity.y);
        else if (velocity.y > 0) velocity.y = checkUpSpeed(velocity.y);
    }

    /// <summary>The allowed downward displacement: 0 (and grounded) when a bottom corner would enter a solid voxel.</summary>
    float checkDownSpeed(float downSpeed)
    {
        isGrounded = CornerSolid(Transform.Position.y + downSpeed);
        return isGrounded ? 0 : downSpeed;
    }

    /// <summary>The allowed upward displacement: 0 when a top corner would enter a solid voxel.</summary>
    float checkUpSpeed(float upSpeed) => CornerSolid(Transform.Position.y + BodyHeight + upSpeed) ? 0 : upSpeed;

    /// <summary>Whether one of the body's four corners at height <paramref name="y"/> is in a solid voxel, probed in a fixed order.</summary>
    bool CornerSolid(float y)
    {
        Vec3 p = Transform.Position;
        float w = playerWidth;
        return world.CheckForVoxel(new Vec3(p.x - w, y, p.z - w)) ||
               world.CheckForVoxel(new Vec3(p.x + w, y, p.z - w)) ||
               world.CheckForVoxel(new Vec3(p.x + w, y, p.z + w)) ||
               world.CheckForVoxel(new Vec3(p.x - w, y, p.z + w));
    }

    // Side probes on the body's centre line at foot height and one unit up; world axes, not facing.
    public bool front => SideSolid(0, playerWidth);
    public bool back => SideSolid(0, -playerWidth);
    public bool right => SideSolid(playerWidth, 0);
    public bool left => SideSolid(-playerWidth, 0);

    /// <summary>
    /// A block written into the body (a plant grown over the spawn point) would hold it inside
    /// solid voxels for good: the body rises to the first free cell above.
    /// </summary>
    void LiftOutOfBlocks()
    {
        Vec3 p = Transform.Position;
        if (!FeetOrHeadSolid(p)) return;
        while (p.y < VoxelData.ChunkHeight && FeetOrHeadSolid(p)) p.y = MathF.Floor(p.y) + 1;
        Transform.Position = p;
        verticalMomentum = 0;
    }

    bool FeetOrHeadSolid(Vec3 p) => world.CheckForVoxel(p) || world.CheckForVoxel(new Vec3(p.x, p.y + 1, p.z));

    bool SideSolid(float dx, float dz)
    {
        Vec3 p = Transform.Position;
        return world.CheckForVoxel(new Vec3(p.x + dx, p.y, p.z + dz)) ||
               world.CheckForVoxel(new Vec3(p.x + dx, p.y + 1, p.z + dz));
    }
}
