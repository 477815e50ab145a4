/*
 * Generates the land around the spawn from a fixed seed and prints figures on it, then draws it as
 * a PNG in the temp folder. All three passes ask the same detached world's generator for the
 * strongest biome and height of a column. The first samples bare columns, the second populates
 * whole chunks to count block ids and structures, and the third draws the map. With the seed
 * fixed, a change in the figures points to the tables or the generator.
 */
using Strata.Chunks;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench;

/// <summary>What the shipped biome table makes of the land around the spawn: for tuning the scene data.</summary>
static class TerrainStats
{
    public static void Run()
    {
        GameStatics.Reset();
        var world = World.Detached(BiomeTable.Create(), BlockTable.CreateWithoutIcons(), seed: 1234);
        BiomeShares(world);
        ChunkContents(world);
        string map = Path.Combine(Path.GetTempPath(), "strata-terrain-map.png");
        WriteMap(world, map);
        Console.WriteLine($"map of 1200 × 1200 blocks around the spawn (one pixel per two blocks): {map}");
    }

    // Surface colour from the atlas tile of each column's top block, hill-shaded, plants as dots.
    static void WriteMap(World world, string path)
    {
        // 600 pixels of two blocks each reach from 600 to 1800 on both axes, which puts the spawn
        // at pixel (300, 300).
        const int size = 600, step = 2, left = 600, top = 600;
        var atlas = Strata.Scenes.Art.GameArt.Atlas;
        // One row and column more than the image, because the slope of the last pixel reads its
        // neighbour at i + 1 and j + 1.
        var heights = new int[size + 1, size + 1];
        var biomeOf = new int[size + 1, size + 1];
        // All heights are filled in before any pixel is drawn, since each pixel needs those of the
        // next column and row.
        for (int j = 0; j <= size; j++)
            for (int i = 0; i <= size; i++)
                biomeOf[i, j] = world.Generator.StrongestBiomeAndHeight(new Vec2(left + i * step, top + j * step), out heights[i, j]);
        var image = new Texture2D("map", size, size);
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                var biome = world.biomes[biomeOf[i, j]];
                var tile = Strata.Scenes.Art.AtlasPainter.Tile(atlas, world.blocktypes[biome.surfaceBlock].topFaceTexture);
                // The tile repeats every 16 pixels, which is 32 blocks, so it gives the map its
                // colour and grain but not the blocks' true scale.
                var c = tile.Get(i % 16, j % 16);
                float slope = (heights[i + 1, j] - heights[i, j]) + (heights[i, j + 1] - heights[i, j]);
                // Higher ground is lighter, and ground rising towards larger x or y is darker.
                // Flat land at height 42 gets 0.75 and at 52 gets 0.9; at 42 with a rise of one
                // block both ways the slope is 2 and the shade 0.51.
                float shade = Math.Clamp(0.75f + (heights[i, j] - 42) * 0.015f - slope * 0.12f, 0.4f, 1.3f);
                var col = c.Shade(shade);
                if (world.Generator.GrowsFlora(biome, new Vec2(left + i * step, top + j * step))) col = new Strata.Scenes.Art.Colour(30, 60, 20);
                // Marks the spawn with 3 × 3 red pixels (299 to 301 each way), set last so that a
                // plant's dot cannot hide them.
                if (Math.Abs(left + i * step - 1200) < 4 && Math.Abs(top + j * step - 1200) < 4) col = new Strata.Scenes.Art.Colour(255, 0, 0);
                image.SetPixel(i, j, col.r, col.g, col.b);
            }
        PngWriter.Write(path, image);
    }

    // Biome of every 4th column over 1200 × 1200 blocks around the spawn, and the height range.
    static void BiomeShares(World world)
    {
        var count = new int[world.biomes.Length];
        int min = int.MaxValue, max = int.MinValue, runs = 0, runLength = 0, last = -1;
        long steep = 0, pairs = 0;
        for (int z = 600; z < 1800; z += 4)
        {
            // Starting each row at -1 skips its first column, so the end of one row is not
            // compared with the start of the next.
            int prevH = -1;
            // Every column along x is visited because steps and runs need direct neighbours; only
            // every 4th is counted for the shares, matching the spacing in z.
            for (int x = 600; x < 1800; x += 1)
            {
                int b = world.Generator.StrongestBiomeAndHeight(new Vec2(x, z), out int h);
                if (x % 4 == 0) count[b]++;
                min = Math.Min(min, h); max = Math.Max(max, h);
                if (prevH >= 0) { pairs++; if (Math.Abs(h - prevH) > 1) steep++; }
                prevH = h;
                // A run starts wherever the biome changes, so the columns visited divided by the
                // runs give the mean length.
                if (b != last) { runs++; last = b; }
                runLength++;
            }
        }
        int total = count.Sum();
        for (int i = 0; i < count.Length; i++)
            Console.WriteLine($"biome {i} {world.biomes[i].biomeName,-13} {100.0 * count[i] / total:0.0}% of columns");
        Console.WriteLine($"mean biome run along x: {(double)runLength / runs:0} blocks");
        Console.WriteLine($"surface height {min} … {max}; neighbour steps over one block: {100.0 * steep / pairs:0.00}%");
    }

    /// <summary>
    /// Populates 20 × 20 chunks, every 4th each way, to weigh ores against stone and count the
    /// structures that populating queues.
    /// </summary>
    static void ChunkContents(World world)
    {
        // One counter for each value a byte id can have.
        var ids = new long[256];
        int chunks = 0, structures = 0;
        int cacti = 0;
        var columns = new int[world.biomes.Length];
        for (int cx = 60; cx < 140; cx += 4)
            for (int cz = 60; cz < 140; cz += 4)
            {
                var chunk = new ChunkData(new Vec2i(cx * 12, cz * 12));
                world.Generator.Populate(chunk);
                chunks++;
                for (int x = 0; x < 12; x++)
                    for (int z = 0; z < 12; z++)
                        columns[world.Generator.StrongestBiomeAndHeight(new Vec2(cx * 12 + x, cz * 12 + z), out _)]++;
                foreach (var v in chunk.map) ids[v.id]++;
                // Emptied after each chunk without applying anything, so the blocks of queued
                // structures are not in the id counts. Each entry taken is one structure, told
                // apart by the id of its first block.
                while (world.TryDequeueModification(out var s))
                {
                    structures++;
                    if (s.Peek().id == Structure.Cactus) cacti++;
                }
            }
        // Ores count as part of the fill, so a percentage is the ore's share of stone and these
        // four ores together, not its ratio to plain stone.
        long stone = ids[2] + ids[22] + ids[25] + ids[27] + ids[29];
        foreach (var (name, id) in new[] { ("coal", 22), ("iron", 27), ("gold", 25), ("platinum", 29) })
            Console.WriteLine($"{name,-9} {100.0 * ids[id] / stone:0.000}% of the stone fill");
        Console.WriteLine($"every 4th chunk of 60 … 139: biome shares {string.Join(", ", columns.Select(c => $"{100.0 * c / columns.Sum():0}%"))}; spawn column in biome {world.Generator.StrongestBiomeAndHeight(new Vec2(1200, 1200), out int spawnHeight)} at height {spawnHeight}");
        Console.WriteLine($"structures per chunk: {(double)structures / chunks:0.00} ({cacti} of {structures} cacti)");
    }
}
