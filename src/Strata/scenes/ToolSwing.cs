using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// Poses a held-tool model from its "pickaxe_animation" state: one cycle of the state is one
/// swing down toward the aimed block and back. The player sets the state's speed (walking bob,
/// or one swing per break time), so a still player holds the tool still.
/// </summary>
public sealed class ToolSwing : Component
{
    public const string StateName = "pickaxe_animation";
    /// <summary>Degrees the tool tips forward at the bottom of a swing.</summary>
    public const float SwingDegrees = 55f;

    public Animation? animation;
    /// <summary>The model's pose between swings.</summary>
    public Vec3 restEuler;

    protected internal override void LateUpdate()
    {
        if (animation == null) return;
        float t = animation[StateName].Time;
        float swing = MathF.Sin(MathF.PI * t);
        Transform.LocalRotation = Transform.EulerToQuaternion(restEuler + new Vec3(SwingDegrees * swing * swing, 0, 0));
    }
}
