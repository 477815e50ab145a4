/*
 * Stores each object's pose relative to its parent and works out world values by recursing up the
 * parent chain, so nothing needs refreshing when an ancestor moves. World setters run the same
 * conversion backwards and write only local fields. SetParent keeps both sides of the parent and
 * child link in step, then has the scene object refresh activation. Euler angles are converted to
 * and from quaternions at the edges and never stored.
 */
using System.Numerics;

namespace Strata.Platform;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, plus the hierarchy.
/// World values are derived from the parent chain on every read.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vec3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vec3 localScale = Vec3.one;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public Vec3 LocalPosition { get => localPosition; set => localPosition = value; }
    /// <summary>
    /// Normalized on each write so that rounding from repeated products does not build up.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vec3 LocalScale { get => localScale; set => localScale = value; }

    public Vec3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set => localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        // Taking the parent's rotation off the left leaves the local part: a world yaw of 120
        // under a parent yaw of 90 stores 30.
        set => localRotation = Parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Local rotation as euler angles in degrees (applied z, then x, then y).</summary>
    public Vec3 LocalEulerAngles
    {
        get => QuaternionToEuler(localRotation);
        set => LocalRotation = EulerToQuaternion(value);
    }

    public Vec3 EulerAngles
    {
        get => QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    public Vec3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vec3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vec3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Rotates by euler degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vec3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = EulerToQuaternion(eulerDegrees);
        // Multiplying on the right turns about the object's own axes; on the left, as below, about
        // the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>
    /// Scales, then rotates, then translates: local (1,0,0) with scale 2, yaw 90 and position
    /// (5,0,0) gives (5,0,-2).
    /// </summary>
    public Vec3 TransformPoint(Vec3 local) =>
        Position + (Vec3)Vector3.Transform(Vec3.Scale(local, LossyScale), Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: subtract the position, rotate back, divide by the
    /// scale.
    /// </summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Vec3 d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vec3 s = LossyScale;
        return new Vec3(Div(d.x, s.x), Div(d.y, s.y), Div(d.z, s.z));
    }

    /// <summary>
    /// An axis with zero scale maps to 0, which keeps infinity and NaN out of local positions.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>
    /// Multiplies axis by axis and ignores rotation between levels: x scales of 2 and 3 give 6.
    /// </summary>
    public Vec3 LossyScale => Parent == null ? localScale : Vec3.Scale(Parent.LossyScale, localScale);

    /// <summary>Moves this transform under a new parent (or to the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // A cycle would make every walk up the parents endless, so the new parent's ancestors are
        // checked before any link changes.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        // Read before relinking, because both are derived from the current parent.
        Vec3 pos = Position;
        Quaternion rot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Position goes through the new parent's inverse. Local scale is left alone, so world size
        // can change.
        if (worldPositionStays) { Position = pos; Rotation = rot; }
        // Active state depends on the ancestors, so this may run component callbacks; the links
        // must already be complete.
        SceneObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a '/'-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (string part in path.Split('/'))
        {
            // Looks only at direct children for each part; among equal names the first in child
            // order wins, active or not.
            t = t.children.FirstOrDefault(c => c.SceneObject.Name == part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>
    /// Unlike SetParent, this triggers no activation refresh; the engine calls it after the
    /// object's components are destroyed.
    /// </summary>
    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public static Quaternion EulerToQuaternion(Vec3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.y * MathUtil.Deg2Rad, deg.x * MathUtil.Deg2Rad, deg.z * MathUtil.Deg2Rad);

    public static Vec3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about y, pitch about x, roll about z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin gives NaN, so it is held at 90
        // degrees with the sign kept.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vec3(Wrap(pitch * MathUtil.Rad2Deg), Wrap(yaw * MathUtil.Rad2Deg), Wrap(roll * MathUtil.Rad2Deg));
    }

    /// <summary>
    /// Inputs lie within -180 to 180, so one turn is enough: -30 becomes 330.
    /// </summary>
    static float Wrap(float deg) => deg < 0 ? deg + 360f : deg;
}
