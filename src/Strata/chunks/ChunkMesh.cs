using Strata.Platform;

namespace Strata.Chunks;

/// <summary>
/// One finished build of a chunk's mesh, copied out of the builder's buffers so the main thread
/// can hand it to the engine while the next build of the same chunk is being written. Faces of
/// the same tile and light that lie side by side in one plane are joined into larger quads
/// (<see cref="FaceMerger"/>); the tile repeats across such a quad.
/// </summary>
public sealed class ChunkMesh
{
    public readonly Vec3[] vertices;
    /// <summary>Tiles counted across each quad, from 0 to its width and height; the builder's own atlas coordinates when not merged.</summary>
    public readonly Vec2[] uvs;
    /// <summary>Each vertex's atlas tile (its first corner); empty when not merged.</summary>
    public readonly Vec2[] tiles;
    public readonly Rgba[] colors;
    public readonly Vec3[] normals;
    /// <summary>Sub-mesh 0, drawn with the world's opaque material.</summary>
    public readonly int[] triangles;
    /// <summary>Sub-mesh 1, drawn with the world's see-through material.</summary>
    public readonly int[] transparentTriangles;
    /// <summary>One atlas tile's size when merged; zero for the builder's faces as they were.</summary>
    public readonly Vec2 tileSize;

    /// <summary>The builder's faces as they are, one quad each.</summary>
    public ChunkMesh(Vec3[] vertices, Vec2[] uvs, Rgba[] colors, Vec3[] normals, int[] triangles, int[] transparentTriangles)
        : this(vertices, uvs, [], default, colors, normals, triangles, transparentTriangles) { }

    /// <summary>Merged quads: <paramref name="repeat"/> counts tiles across each, <paramref name="tiles"/> names them.</summary>
    public ChunkMesh(Vec3[] vertices, Vec2[] repeat, Vec2[] tiles, Vec2 tileSize, Rgba[] colors, Vec3[] normals, int[] triangles, int[] transparentTriangles)
    {
        this.vertices = vertices;
        uvs = repeat;
        this.tiles = tiles;
        this.tileSize = tileSize;
        this.colors = colors;
        this.normals = normals;
        this.triangles = triangles;
        this.transparentTriangles = transparentTriangles;
    }

    public bool IsMerged => tileSize.x > 0f;

    /// <summary>Gives the build to an engine mesh as its two sub-meshes.</summary>
    public void ApplyTo(Mesh mesh)
    {
        mesh.SubMeshCount = 2;
        if (IsMerged) mesh.SetTiledData(vertices, uvs, tiles, tileSize, colors, normals, triangles, transparentTriangles);
        else mesh.SetData(vertices, uvs, colors, normals, triangles, transparentTriangles);
    }
}
