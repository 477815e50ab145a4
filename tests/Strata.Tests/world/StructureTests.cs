/*
 * Pins the plant templates block by block and checks the parser that reads positions from text.
 * Structure returns a plant as a queue of writes in world positions; the tests subtract the base
 * position to compare offsets, counts and order. The tree and the ice tree share one shape, and
 * the ice leaves come from the static World.iceLeaves, which must be filled before an ice tree is
 * built. Changing a template means changing the counts and extents here too.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

public class StructureTests
{
    static readonly Vec3 P = new(100, 40, 200);

    /// <summary>
    /// Whole-number positions subtract exactly, so the offsets work as keys. A repeated offset
    /// makes ToDictionary throw.
    /// </summary>
    static Dictionary<Vec3, byte> ByOffset(Queue<VoxelMod> q) => q.ToDictionary(m => m.position - P, m => m.id);

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void Unknown_flora_kinds_build_nothing(int index) =>
        Assert.Empty(Structure.GenerateMajorFlora(index, P, 5, 12));

    [Fact]
    public void Flora_kinds_pick_their_templates()
    {
        Assert.Equal(Structure.MakeTree(P, 5, 12).Select(m => (m.position, m.id)), Structure.GenerateMajorFlora(0, P, 5, 12).Select(m => (m.position, m.id)));
        Assert.Equal(26, Structure.GenerateMajorFlora(1, P, 5, 12).Count);
        // The ice tree has the same 292 blocks as the ordinary tree.
        Assert.Equal(292, Structure.GenerateMajorFlora(2, P, 5, 12).Count);
    }

    [Fact]
    public void The_tree_has_its_trunk_leaves_and_extent()
    {
        var tree = Structure.MakeTree(P, 5, 12);
        var cells = ByOffset(tree);
        Assert.Equal(292, tree.Count);
        Assert.Equal(292, cells.Count); // no offset repeats
        // The trunk's 51 blocks and the 241 leaves add up to 292, so the tree holds no third kind
        // of block.
        Assert.Equal(51, tree.Count(m => m.id == 6));
        Assert.Equal(241, tree.Count(m => m.id == 9));

        Assert.Equal(6, cells[new Vec3(0, 0, 0)]);
        Assert.Equal(6, cells[new Vec3(-2, 0, 0)]);
        Assert.Equal(6, cells[new Vec3(1, 0, 1)]);
        Assert.Equal(9, cells[new Vec3(0, 0, 1)]);
        Assert.Equal(6, cells[new Vec3(1, 9, 0)]);
        Assert.Equal(6, cells[new Vec3(1, 13, -1)]);
        Assert.Equal(9, cells[new Vec3(1, 16, -1)]);
        // The four branches at dy 14 end in trunk blocks at dy 13.
        foreach (var end in new[] { new Vec3(-3, 13, -1), new Vec3(6, 13, -1), new Vec3(1, 13, -6), new Vec3(1, 13, 4) })
            Assert.Equal(6, cells[end]);

        // The tree spans 12 by 17 by 13 cells and isn't centred on its base: it reaches 7 cells
        // along +x but only 4 along -x.
        Assert.Equal((-4f, 7f), (cells.Keys.Min(o => o.x), cells.Keys.Max(o => o.x)));
        Assert.Equal((0f, 16f), (cells.Keys.Min(o => o.y), cells.Keys.Max(o => o.y)));
        Assert.Equal((-7f, 5f), (cells.Keys.Min(o => o.z), cells.Keys.Max(o => o.z)));
    }

    [Fact]
    public void The_template_is_written_row_by_row_rising_dy_then_falling_dz_then_rising_dx()
    {
        var offsets = Structure.MakeTree(P, 5, 12).Select(m => m.position - P).ToList();
        // No two offsets are equal, so the three sort keys allow just one order and the comparison
        // is exact.
        var ordered = offsets.OrderBy(o => o.y).ThenByDescending(o => o.z).ThenBy(o => o.x).ToList();
        Assert.Equal(ordered, offsets);
        Assert.Equal(new Vec3(-1, 0, 1), offsets[0]);
        Assert.Equal(new Vec3(1, 16, -1), offsets[^1]);
    }

    [Fact]
    public void The_cactus_leaves_its_root_and_stands_beside_a_column()
    {
        var cactus = Structure.MakeCactus(P, 5, 12);
        var cells = ByOffset(cactus);
        Assert.Equal(26, cactus.Count);
        Assert.False(cells.ContainsKey(Vec3.zero));
        for (int dy = 1; dy <= 7; dy++) Assert.Equal(13, cells[new Vec3(0, dy, 0)]);
        // The column has 13 blocks and starts 8 below the base. With the 13 cactus blocks, 7 of
        // them in the upright stem, that makes 26.
        for (int dy = -8; dy <= 4; dy++) Assert.Equal(15, cells[new Vec3(5, dy, 5)]);
        Assert.Equal(13, cactus.Count(m => m.id == 13));
        // The cactus is written before the column, so unlike the tree this queue isn't sorted by
        // height: it starts at dy 1 although the column begins at dy -8.
        Assert.Equal(new Vec3(0, 1, 0), cactus.First().position - P);
        Assert.Equal(new Vec3(5, 4, 5), cactus.Last().position - P);
    }

    [Fact]
    public void Ice_trees_share_the_tree_shape_and_one_scene_run_leaf_choice()
    {
        // Seeding the shared generator first keeps the leaf table, and with it the checks for both
        // leaf ids, the same on every run.
        GameRandom.Shared.InitState(5);
        World.FillIceLeaves();
        Assert.All(World.iceLeaves, id => Assert.InRange(id, 18, 19));
        Assert.Contains((byte)18, World.iceLeaves);
        Assert.Contains((byte)19, World.iceLeaves);

        var a = Structure.MakeIce(P, 5, 12);
        // Another place and other trunk heights must still give the same leaf at each offset,
        // since leaves are chosen per table entry and not per tree.
        var b = Structure.MakeIce(new Vec3(7, 20, 9), 1, 99);
        Assert.All(a, m => Assert.Contains(m.id, new byte[] { 6, 18, 19 }));
        Assert.Equal(a.Select(m => (m.position - P, m.id)), b.Select(m => (m.position - new Vec3(7, 20, 9), m.id)));
        Assert.Equal(Structure.MakeTree(P, 5, 12).Select(m => (m.position, m.id == 6)), a.Select(m => (m.position, m.id == 6)));
        // The leaf beside the base is entry 4 of the table.
        Assert.Equal(World.iceLeaves[4], ByOffset(a)[new Vec3(0, 0, 1)]);
    }

    [Fact]
    public void Trunk_heights_do_not_change_any_template()
    {
        for (int kind = 0; kind < 3; kind++)
            Assert.Equal(
                Structure.GenerateMajorFlora(kind, P, 5, 12).Select(m => (m.position, m.id)),
                Structure.GenerateMajorFlora(kind, P, 0, 100).Select(m => (m.position, m.id)));
    }

    /// <summary>
    /// Brackets and spaces are optional, exponents are read, and numbers after the third are
    /// ignored, so "4,5,6,7" gives (4, 5, 6).
    /// </summary>
    [Theory]
    [InlineData("(1.5, -2, 30.25)", 1.5f, -2f, 30.25f)]
    [InlineData("1.5,-2,30.25", 1.5f, -2f, 30.25f)]
    [InlineData("( 0, 0, 0 )", 0f, 0f, 0f)]
    [InlineData("4,5,6,7", 4f, 5f, 6f)]
    [InlineData("(1e2, 3, 4)", 100f, 3f, 4f)]
    [InlineData("1,5, 2, 3", 1f, 5f, 2f)] // '.' is the decimal separator: a comma always splits
    public void StringToVector3_reads_both_forms(string text, float x, float y, float z) =>
        Assert.Equal(new Vec3(x, y, z), Structure.StringToVector3(text));

    /// <summary>
    /// Brackets may be left out, but one that is opened must be closed. An empty third part is
    /// refused and not read as 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("(1, 2)")]
    [InlineData("1;2;3")]
    [InlineData("(a, 2, 3)")]
    [InlineData("(1, 2, )")]
    [InlineData("(1, 2, 3")]
    public void StringToVector3_refuses_text_that_is_not_three_numbers(string text)
    {
        var e = Assert.Throws<FormatException>(() => Structure.StringToVector3(text));
        Assert.Contains("not a position", e.Message);
    }
}
