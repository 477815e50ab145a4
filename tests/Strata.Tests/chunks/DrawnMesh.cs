using System.Runtime.InteropServices;
using Strata.Chunks;
using Strata.Platform;

namespace Strata.Tests.Chunks;

/// <summary>What the engine gets for a build's lists: the merged copy the hand-off to the draw queue makes of them.</summary>
static class DrawnMesh
{
    public static ChunkMesh Of(List<Vec3> vertices, List<Vec2> uvs, List<Rgba> colors, List<Vec3> normals, List<int> opaque, List<int> seeThrough) =>
        FaceMerger.ForThisThread.Merge(
            CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(colors),
            CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(opaque), CollectionsMarshal.AsSpan(seeThrough));

    public static ChunkMesh Of(Chunk c) => c.CopyFinishedBuild();
}
