using Strata.Platform;

namespace Strata.Scenes;

/// <summary>Turns its object steadily about its own axes.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vec3 DegreesPerSecond = new(0, 45, 0);

    protected internal override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
