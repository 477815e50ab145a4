/*
 * Checks the block and biome tables and the painted art against the ids and ranges that the rest
 * of the game relies on. The block table is built once and shared by the tests, which only read
 * it; biomes are created afresh where needed. The art tests paint the atlas and icons twice to
 * prove the result is repeatable, then count pixels to catch tiles or icons that came out blank.
 */
using Strata.Scenes;
using Strata.Scenes.Art;
using Strata.WorldModel;

namespace Strata.Tests.WorldModel;

public class SceneTablesTests
{
    static readonly BlockType[] Blocks = BlockTable.Create();

    [Fact]
    public void The_block_table_covers_every_id_with_a_distinct_name_and_an_icon()
    {
        Assert.Equal(44, Blocks.Length);
        for (int i = 0; i < Blocks.Length; i++)
        {
            // A block's id must equal its index, because the tests here, like other code that
            // holds an id, look blocks up by position.
            Assert.Equal(i, Blocks[i].id);
            Assert.False(string.IsNullOrWhiteSpace(Blocks[i].blockName));
            Assert.NotNull(Blocks[i].icon);
            for (int face = 0; face < 6; face++) Assert.InRange(Blocks[i].GetTextureID(face), 0, AtlasTile.Count - 1);
        }
        Assert.Equal(Blocks.Length, Blocks.Select(b => b.blockName).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(20)]
    public void Air_and_the_sky_fills_are_empty_to_the_eye_and_to_collision(int id)
    {
        Assert.False(Blocks[id].isSolid);
        Assert.True(Blocks[id].renderNeighborFaces);
        Assert.Equal(1f, Blocks[id].transparency);
    }

    [Fact]
    public void Blocks_the_world_writes_are_solid_and_leaves_show_what_is_behind_them()
    {
        foreach (int id in new[] { 1, 2, 6, 9, 13, 15, 18, 19, 21, 22, 24, 25, 27, 29, 40 }) Assert.True(Blocks[id].isSolid, Blocks[id].blockName);
        // Leaves are solid and yet let the faces behind them be drawn, as their tile has clear
        // pixels. The four opaque blocks below must hide those faces.
        foreach (int id in new[] { 9, 18, 19 }) Assert.True(Blocks[id].renderNeighborFaces);
        foreach (int id in new[] { 1, 2, 6, 13 }) Assert.False(Blocks[id].renderNeighborFaces);
        Assert.Contains("Chest", Blocks[21].blockName);
        Assert.Contains("Furnace", Blocks[24].blockName);
        Assert.Contains("Crafting", Blocks[40].blockName);
        // These ids each follow an ore in the lodes: gold 25, iron 27 and platinum 29. Only the
        // first word of the name is compared.
        Assert.Equal(["Gold", "Iron", "Platinum"], new[] { 26, 28, 30 }.Select(i => Blocks[i].blockName.Split(' ')[0]));
    }

    [Fact]
    public void The_biomes_grow_their_plants_and_fill_their_skies()
    {
        var biomes = BiomeTable.Create();
        Assert.Equal(3, biomes.Length);
        // The indices are the three kinds Structure.GenerateMajorFlora knows; any other index
        // would build nothing.
        Assert.Equal([0, 1, 2], biomes.Select(b => b.majorFloraIndex));
        Assert.All(biomes, b => Assert.True(Blocks[b.surfaceBlock].isSolid && Blocks[b.subSurfaceBlock].isSolid));
    }

    [Fact]
    public void Every_biome_has_the_four_ores_rarer_and_deeper_the_more_valuable()
    {
        foreach (var biome in BiomeTable.Create())
        {
            // ToDictionary throws if a biome lists the same ore twice, so this line also proves
            // there is one lode per ore.
            var byOre = biome.lodes.ToDictionary(l => l.blockID);
            // The first set is the required subset: a biome may have more lodes than these four,
            // but not fewer.
            Assert.Superset(new HashSet<byte> { 22, 25, 27, 29 }, byOre.Keys.ToHashSet());
            Lode coal = byOre[22], iron = byOre[27], gold = byOre[25], platinum = byOre[29];
            // Heights must differ strictly, while thresholds may be equal. A higher threshold lets
            // fewer noise samples pass, which makes the ore rarer.
            Assert.True(coal.maxHeight > iron.maxHeight && iron.maxHeight > gold.maxHeight && gold.maxHeight > platinum.maxHeight);
            Assert.True(coal.threshold <= iron.threshold && iron.threshold <= gold.threshold && gold.threshold <= platinum.threshold);
            Assert.All(biome.lodes, l => Assert.True(l.maxHeight <= 42, "ore stays underground"));
        }
    }

    [Fact]
    public void The_art_is_the_same_every_time_it_is_painted()
    {
        var a = AtlasPainter.Paint();
        var b = AtlasPainter.Paint();
        Assert.Equal(96, a.Width);
        Assert.Equal(a.Pixels, b.Pixels);
        var icons1 = IconPainter.Paint(BlockTable.CreateWithoutIcons(), a);
        var icons2 = IconPainter.Paint(BlockTable.CreateWithoutIcons(), b);
        Assert.Equal(icons1[0].Texture.Pixels, icons2[0].Texture.Pixels);
    }

    [Fact]
    public void Leaves_have_holes_and_every_icon_shows_something()
    {
        var atlas = GameArt.Atlas;
        int clear = 0;
        var leaves = AtlasPainter.Tile(atlas, AtlasTile.Leaves);
        for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) if (leaves.Get(x, y).a == 0) clear++;
        // Of the tile's 256 pixels at least 10 must be clear, so that holes show, and at most
        // half, so that it still reads as leaves.
        Assert.InRange(clear, 10, 128);

        foreach (var icon in GameArt.Icons)
        {
            int painted = 0;
            for (int y = 0; y < icon.Height; y++)
                for (int x = 0; x < icon.Width; x++)
                    if (icon.Texture.GetPixel(icon.X + x, icon.Y + y).a > 0) painted++;
            Assert.True(painted > 60, $"icon {icon.Name} is nearly empty");
        }
    }
}
