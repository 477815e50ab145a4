using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

/// <summary>An applied plant's write objects are filled again by the next plant of the same size, which writes exactly what a new one would.</summary>
public class StructureRecyclerTests
{
    static readonly Vec3 First = new(100, 40, 200), Second = new(512, 33, 7);

    static (Vec3, byte)[] Writes(Queue<VoxelMod> plant) => [.. plant.Select(m => (m.position, m.id))];

    [Theory]
    [InlineData(0, 0)] // a tree filled into a tree
    [InlineData(2, 0)] // a tree into an ice tree, of the same size
    [InlineData(1, 1)] // a cactus into a cactus
    public void A_plant_filled_into_an_applied_one_of_its_size_writes_what_a_new_one_writes(int appliedKind, int kind)
    {
        var recycler = new StructureRecycler();
        var applied = Structure.GenerateMajorFlora(appliedKind, First, 5, 12);
        var objects = applied.ToArray();
        recycler.GiveBack(applied);

        var plant = Structure.GenerateMajorFlora(kind, Second, 5, 12, recycler);

        Assert.Equal(Writes(Structure.GenerateMajorFlora(kind, Second, 5, 12)), Writes(plant));
        Assert.Same(applied, plant);
        Assert.Equal(objects, plant.ToArray()); // the same objects, in their order
        Assert.Equal(0, recycler.KeptCount);
    }

    [Fact]
    public void A_plant_of_another_size_is_made_new_and_the_applied_one_stays_kept()
    {
        var recycler = new StructureRecycler();
        var tree = Structure.MakeTree(First, 5, 12);
        var treeWrites = Writes(tree);
        recycler.GiveBack(tree);

        var cactus = Structure.MakeCactus(Second, 5, 12, recycler);

        Assert.NotSame(tree, cactus);
        Assert.Equal(Writes(Structure.MakeCactus(Second, 5, 12)), Writes(cactus));
        Assert.Equal(treeWrites, Writes(tree));
        Assert.Equal(1, recycler.KeptCount);
    }

    [Fact]
    public void Nothing_empty_is_kept_and_at_most_a_bound_is()
    {
        var recycler = new StructureRecycler();
        recycler.GiveBack(new Queue<VoxelMod>());
        Assert.Equal(0, recycler.KeptCount);
        for (int i = 0; i < 100; i++) recycler.GiveBack(Structure.MakeCactus(First, 5, 12));
        Assert.InRange(recycler.KeptCount, 1, 99);
    }
}
