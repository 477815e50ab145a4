using System.Numerics;
using Strata.Platform;

namespace Strata.Desktop;

/// <summary>
/// This frame's drawable mesh renderers with their uploaded parts, model matrices and world
/// boxes; filled once per frame and reused, so gathering allocates nothing in the steady state.
/// </summary>
public sealed class DrawList
{
    public struct Item
    {
        public MeshRenderer Renderer;
        public List<MeshCache.Part> Parts;
        /// <summary>Model matrix in OpenGL space, in raylib's layout.</summary>
        public Matrix4x4 Model;
        public Vec3 Min, Max;
        /// <summary>From the mesh's own space into the game's.</summary>
        public Matrix4x4 World;
        /// <summary>From the game's space into the mesh's own, where its parts' facing runs are told.</summary>
        public Matrix4x4 ToLocal;
        /// <summary>
        /// Whether the facing runs hold in the game's space: the world matrix can be undone and does
        /// not mirror (a mirror turns every triangle's front the other way).
        /// </summary>
        public bool KeepsFacing;
    }

    readonly List<MeshRenderer> renderers = new();
    readonly List<Item> items = new();
    /// <summary>The gathered renderers; a concrete list, so walking it allocates no enumerator.</summary>
    public List<Item> Items => items;

    /// <summary>Collects every active, enabled renderer with a non-empty mesh, uploading changed meshes.</summary>
    public void Gather(Engine engine, MeshCache meshes)
    {
        items.Clear();
        engine.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh) continue;
            var parts = meshes.GetParts(mesh, out var min, out var max);
            var world = SceneRenderer.WorldMatrix(r.Transform);
            var (wmin, wmax) = Frustum.TransformBox(min, max, world);
            bool keepsFacing = world.GetDeterminant() > 0f & Matrix4x4.Invert(world, out var toLocal);
            items.Add(new Item
            {
                Renderer = r, Parts = parts, Model = Matrix4x4.Transpose(world * SceneRenderer.Mirror), Min = wmin, Max = wmax, World = world,
                ToLocal = toLocal, KeepsFacing = keepsFacing,
            });
        }
        renderers.Clear();
    }

    /// <summary>Furthest distance from <paramref name="point"/> to any corner of the gathered boxes.</summary>
    public float Reach(Vec3 point)
    {
        float best = 0f;
        foreach (var item in items)
        {
            float dx = MathF.Max(MathF.Abs(item.Min.x - point.x), MathF.Abs(item.Max.x - point.x));
            float dy = MathF.Max(MathF.Abs(item.Min.y - point.y), MathF.Abs(item.Max.y - point.y));
            float dz = MathF.Max(MathF.Abs(item.Min.z - point.z), MathF.Abs(item.Max.z - point.z));
            best = MathF.Max(best, MathF.Sqrt(dx * dx + dy * dy + dz * dz));
        }
        return best;
    }
}
