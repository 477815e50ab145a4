namespace Strata.Platform;

/// <summary>
/// Arrays for one mesh's data, at least as long as the data they hold: per vertex a position, a
/// texture coordinate, a tile, a colour and a normal, and the indices of every sub-mesh one after
/// another. A set comes from a <see cref="MeshBufferPool"/> and goes back to it whole, once its
/// holder (a finished build, then the mesh it was given to) lets it go; it has one holder at a time.
/// </summary>
public sealed class MeshBuffers
{
    public readonly Vec3[] Vertices;
    public readonly Vec2[] Uv;
    public readonly Vec2[] Tiles;
    public readonly Rgba[] Colors;
    public readonly Vec3[] Normals;
    public readonly int[] Indices;

    readonly MeshBufferPool? pool;
    /// <summary>True while the set waits in its pool; guarded by the pool.</summary>
    internal bool waiting;

    internal MeshBuffers(MeshBufferPool? pool, int vertices, int indices)
        : this(pool, new Vec3[vertices], new Vec2[vertices], new Vec2[vertices], new Rgba[vertices], new Vec3[vertices], new int[indices]) { }

    MeshBuffers(MeshBufferPool? pool, Vec3[] vertices, Vec2[] uv, Vec2[] tiles, Rgba[] colors, Vec3[] normals, int[] indices)
    {
        this.pool = pool;
        Vertices = vertices; Uv = uv; Tiles = tiles; Colors = colors; Normals = normals; Indices = indices;
    }

    /// <summary>A set of exactly these arrays, owned by no pool: giving it back only lets it go.</summary>
    public static MeshBuffers Of(Vec3[] vertices, Vec2[] uv, Vec2[] tiles, Rgba[] colors, Vec3[] normals, int[] indices) =>
        new(null, vertices, uv, tiles, colors, normals, indices);

    /// <summary>What the arrays take, whatever they hold.</summary>
    public long Bytes => Vertices.Length * 12L + Uv.Length * 8L + Tiles.Length * 8L + Colors.Length * 16L + Normals.Length * 12L + Indices.Length * 4L;

    /// <summary>Hands the set back to its pool; its holder must not read or write it afterwards.</summary>
    public void GiveBack() => pool?.Return(this);
}
