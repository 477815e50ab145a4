using System.Numerics;

namespace Strata.Platform;

/// <summary>
/// The matrices a camera and the sun see the world through, in the game's left-handed space
/// (x right, y up, z forward), row vectors, depth mapped to 0 … 1.
/// </summary>
public static class ViewMatrices
{
    public static Matrix4x4 View(Transform camera)
    {
        Vector3 eye = camera.Position;
        return Matrix4x4.CreateLookAtLeftHanded(eye, eye + (Vector3)camera.Forward, camera.Up);
    }

    public static Matrix4x4 Projection(Camera camera, float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
            Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, MathF.Max(aspect, 1e-3f),
            MathF.Max(camera.NearClip, 1e-3f), MathF.Max(camera.FarClip, camera.NearClip + 1e-2f));

    public static Matrix4x4 ViewProjection(Camera camera, float aspect) => View(camera.Transform) * Projection(camera, aspect);
}
