using System.Runtime.InteropServices;
using Strata.Chunks;
using Strata.Platform;

namespace Strata.Tests.Chunks;

/// <summary>What the engine gets for a build's lists: the merged copy the hand-off to the draw queue makes of them.</summary>
static class DrawnMesh
{
    public static ChunkMesh Of(ReadOnlySpan<Vec3> vertices, ReadOnlySpan<Vec2> uvs, ReadOnlySpan<Rgba> colors, ReadOnlySpan<Vec3> normals,
                               ReadOnlySpan<int> opaque, ReadOnlySpan<int> seeThrough) =>
        FaceMerger.ForThisThread.Merge(vertices, uvs, colors, normals, opaque, seeThrough);

    public static ChunkMesh Of(List<Vec3> vertices, List<Vec2> uvs, List<Rgba> colors, List<Vec3> normals, List<int> opaque, List<int> seeThrough) =>
        Of(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(colors),
           CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(opaque), CollectionsMarshal.AsSpan(seeThrough));

    public static ChunkMesh Of(Chunk c) => c.CopyFinishedBuild();
}
