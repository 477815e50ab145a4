using Strata.Desktop;

namespace Strata.Tests.Desktop;

/// <summary>
/// What a part casts is told by the unit faces its triangles cover, so faces merged another way
/// (a rebuild for light alone) hash the same, and anything the sun's map shows differently
/// hashes differently.
/// </summary>
public class ShapeHashTests
{
    /// <summary>One quad on the plane y = <paramref name="y"/> over x0…x1, z0…z1, as the mesh cache uploads it: tiles counted across it in u and v.</summary>
    public sealed class Quads
    {
        public readonly List<float> Positions = new(), Uv = new(), Tiles = new();
        public readonly List<ushort> Indices = new();

        public Quads Top(float x0, float x1, float z0, float z1, float y = 5f, float tileX = 0.25f, bool up = true, bool mirrored = false)
        {
            int first = Positions.Count / 3;
            (float x, float z)[] corners = [(x0, z0), (x1, z0), (x1, z1), (x0, z1)];
            foreach (var (x, z) in corners)
            {
                Positions.AddRange([x, y, z]);
                float u = mirrored ? x1 - x : x - x0;
                Uv.AddRange([u, z - z0]);
                Tiles.AddRange([tileX, 0.5f]);
            }
            // Seen from above, the corners turn one way; from below, the other.
            int[] order = up ? [0, 3, 2, 0, 2, 1] : [0, 1, 2, 0, 2, 3];
            foreach (int k in order) Indices.Add((ushort)(first + k));
            return this;
        }

        public Quads Triangle(float x0, float y0, float z0, float x1, float y1, float z1, float x2, float y2, float z2)
        {
            int first = Positions.Count / 3;
            Positions.AddRange([x0, y0, z0, x1, y1, z1, x2, y2, z2]);
            Uv.AddRange([0, 0, 1, 0, 0, 1]);
            Tiles.AddRange([0, 0, 0, 0, 0, 0]);
            for (int k = 0; k < 3; k++) Indices.Add((ushort)(first + k));
            return this;
        }

        public long Hash(int subMesh = 0) => ShapeHash.Of(subMesh, Positions.ToArray(), Uv.ToArray(), Tiles.ToArray(), Indices.ToArray());
    }

    [Fact]
    public void Faces_merged_into_other_quads_hash_as_the_same_faces()
    {
        // A 3 × 2 patch: one quad, three strips along x, two along z, and six single faces.
        long whole = new Quads().Top(0, 3, 0, 2).Hash();
        long rows = new Quads().Top(0, 3, 0, 1).Top(0, 3, 1, 2).Hash();
        long columns = new Quads().Top(0, 1, 0, 2).Top(1, 2, 0, 2).Top(2, 3, 0, 2).Hash();
        var single = new Quads();
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 2; z++) single.Top(x, x + 1, z, z + 1);
        Assert.Equal(whole, rows);
        Assert.Equal(whole, columns);
        Assert.Equal(whole, single.Hash());
    }

    [Fact]
    public void Parts_add_up_to_the_whole_in_any_order()
    {
        long whole = new Quads().Top(0, 2, 0, 1).Top(4, 5, 0, 3).Hash();
        long parts = new Quads().Top(4, 5, 0, 3).Hash() + new Quads().Top(0, 2, 0, 1).Hash();
        Assert.Equal(whole, parts);
    }

    public static TheoryData<string, Func<Quads>> Different => new()
    {
        { "a face more", () => new Quads().Top(0, 3, 0, 2).Top(3, 4, 0, 1) },
        { "a face fewer", () => new Quads().Top(0, 3, 0, 1).Top(0, 2, 1, 2) },
        { "a block higher", () => new Quads().Top(0, 3, 0, 2, y: 6f) },
        { "moved along x", () => new Quads().Top(1, 4, 0, 2) },
        { "another tile", () => new Quads().Top(0, 3, 0, 2, tileX: 0.5f) },
        { "facing down", () => new Quads().Top(0, 3, 0, 2, up: false) },
        { "its texture mirrored", () => new Quads().Top(0, 3, 0, 2, mirrored: true) },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void What_the_sun_sees_differently_hashes_differently(string change, Func<Quads> changed)
    {
        long before = new Quads().Top(0, 3, 0, 2).Hash();
        Assert.True(before != changed().Hash(), change);
    }

    [Fact]
    public void The_sub_mesh_counts()
    {
        var quads = new Quads().Top(0, 3, 0, 2);
        Assert.NotEqual(quads.Hash(0), quads.Hash(1));
    }

    [Fact]
    public void Other_triangles_hash_by_their_corners()
    {
        long slanted = new Quads().Triangle(0, 0, 0, 1, 1, 0, 0, 1, 1).Hash();
        Assert.Equal(slanted, new Quads().Triangle(0, 0, 0, 1, 1, 0, 0, 1, 1).Hash());
        Assert.NotEqual(slanted, new Quads().Triangle(0, 0, 0, 1, 1, 0, 0, 2, 1).Hash());
        // Flat across an axis but not half of a whole-block rectangle.
        long part = new Quads().Triangle(0, 5, 0, 0.5f, 5, 0, 0, 5, 0.5f).Hash();
        Assert.NotEqual(part, new Quads().Triangle(0, 5, 0, 0.75f, 5, 0, 0, 5, 0.5f).Hash());
    }
}
