using Strata.Platform;

namespace Strata.Chunks;

/// <summary>
/// One finished build of a chunk's mesh, copied out of the builder's buffers so the main thread
/// can hand it to the engine while the next build of the same chunk is being written. Faces of
/// the same tile and light that lie side by side in one plane are joined into larger quads
/// (<see cref="FaceMerger"/>); the tile repeats across such a quad. The copy lives in a pooled
/// set of arrays, longer than it: it is read through its counts, and once handed to the engine
/// mesh (or given back unused) it can no longer be read at all.
/// </summary>
public sealed class ChunkMesh
{
    MeshBuffers? set;
    readonly int vertexCount, opaqueCount, seeThroughCount;
    /// <summary>One atlas tile's size when merged; zero for the builder's faces as they were.</summary>
    public readonly Vec2 tileSize;

    /// <summary>The first <paramref name="vertexCount"/> vertices of a set, and its opaque then its see-through indices.</summary>
    public ChunkMesh(MeshBuffers set, int vertexCount, int opaqueCount, int seeThroughCount, Vec2 tileSize)
    {
        this.set = set;
        this.vertexCount = vertexCount;
        this.opaqueCount = opaqueCount;
        this.seeThroughCount = seeThroughCount;
        this.tileSize = tileSize;
    }

    /// <summary>The builder's faces as they are, one quad each.</summary>
    public ChunkMesh(Vec3[] vertices, Vec2[] uvs, Rgba[] colors, Vec3[] normals, int[] triangles, int[] transparentTriangles)
        : this(MeshBuffers.Of(vertices, uvs, [], colors, normals, [.. triangles, .. transparentTriangles]),
               vertices.Length, triangles.Length, transparentTriangles.Length, default) { }

    MeshBuffers Set => set ?? throw new InvalidOperationException("this build was handed to its mesh or given back; its arrays are another's now");

    public ReadOnlySpan<Vec3> vertices => Set.Vertices.AsSpan(0, vertexCount);
    /// <summary>Tiles counted across each quad, from 0 to its width and height; the builder's own atlas coordinates when not merged.</summary>
    public ReadOnlySpan<Vec2> uvs => Set.Uv.AsSpan(0, vertexCount);
    /// <summary>Each vertex's atlas tile (its first corner); empty when not merged.</summary>
    public ReadOnlySpan<Vec2> tiles => IsMerged ? Set.Tiles.AsSpan(0, vertexCount) : default;
    public ReadOnlySpan<Rgba> colors => Set.Colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vec3> normals => Set.Normals.AsSpan(0, vertexCount);
    /// <summary>Sub-mesh 0, drawn with the world's opaque material.</summary>
    public ReadOnlySpan<int> triangles => Set.Indices.AsSpan(0, opaqueCount);
    /// <summary>Sub-mesh 1, drawn with the world's see-through material.</summary>
    public ReadOnlySpan<int> transparentTriangles => Set.Indices.AsSpan(opaqueCount, seeThroughCount);

    public bool IsMerged => tileSize.x > 0f;

    /// <summary>What the arrays of the copy take, whatever they hold; 0 once handed on.</summary>
    public long Bytes => set?.Bytes ?? 0;

    /// <summary>Gives the build to an engine mesh as its two sub-meshes; the mesh holds its arrays from now on.</summary>
    public void ApplyTo(Mesh mesh)
    {
        mesh.SetData(Set, vertexCount, [opaqueCount, seeThroughCount], tileSize);
        set = null;
    }

    /// <summary>Gives the arrays of a build nobody will draw back to their pool.</summary>
    public void Discard()
    {
        var given = set;
        set = null;
        given?.GiveBack();
    }
}
