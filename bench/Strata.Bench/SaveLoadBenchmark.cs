/*
 * Times each path through the save system in turn over one set of made-up chunks, then prints
 * medians against a 40 ms target. The order of the steps matters: the saves run first because the
 * load and decoder timings read the files they leave behind. Encoding is timed on its own in
 * memory, so its share of a save can be told from the cost of the files. The save system's static
 * flags choose the kind of save and are cleared again before the later steps.
 */
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;
using Strata.WorldModel;

namespace Strata.Bench;

/// <summary>
/// Saving and loading the 36 chunks of the start square (view distance 3 around chunk (100, 100))
/// through the save system on one thread, into a temporary data folder.
/// </summary>
internal static class SaveLoadBenchmark
{
    /// <summary>
    /// Used for the plain save, the load and the encoding; the flushed saves and the decoder
    /// comparison make do with 10.
    /// </summary>
    const int Runs = 30;

    public static void Run()
    {
        // A new GUID gives each run a folder of its own, so the recursive delete at the end
        // touches only this run's files.
        string root = Path.Combine(Path.GetTempPath(), "strata-bench-save-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset(root);
        Log.EchoToStderr = false;
        try
        {
            ChunkData[] chunks = StartSquare();
            // The world name must match the one passed to LoadChunk and ChunkFile below, or the
            // reads would look for other files.
            var world = new WorldData("Prototype", 0);

            // The chunks are marked as modified again before each save, warm-ups included; Measure
            // calls that step before its clock starts, so the marking is not in the figure.
            double[] save = Measure.Milliseconds(() => SaveSystem.SaveChunks(world), Runs,
                before: () => { foreach (ChunkData c in chunks) world.AddToModifiedChunkList(c); });
            // The player's save flushes every chunk file to the disk before it replaces the old one.
            SaveSystem.menuYesPressed = true;
            double[] playerSave = Measure.Milliseconds(() => SaveSystem.SaveChunks(world), 10,
                before: () => { foreach (ChunkData c in chunks) world.AddToModifiedChunkList(c); });
            // The save from the menu: the inventory, the tools, the world file and the chunks, all or nothing.
            var content = new SaveContent("0 5 45\n3 33 1\n44 26 12\n", Enumerable.Repeat(ToolRecord.Default, DurabilityFile.RecordCount).ToArray());
            double[] menuSave = Measure.Milliseconds(() =>
                {
                    // Waiting inside the timed action makes the figure cover the whole save, and
                    // the throw keeps a failed save from passing as a quick one.
                    if (!PlayerSave.Start(world, content).Wait().Saved) throw new InvalidOperationException("the save failed");
                }, 10,
                before: () => { foreach (ChunkData c in chunks) world.AddToModifiedChunkList(c); });
            SaveSystem.menuYesPressed = false;
            SaveSystem.saveChunks = false;

            double[] load = Measure.Milliseconds(() =>
            {
                // Loading reports failure as null, which would otherwise count as a very fast
                // load.
                foreach (ChunkData c in chunks)
                    if (SaveSystem.LoadChunk("Prototype", c.position) == null) throw new InvalidOperationException("chunk did not load");
            }, Runs);

            // One writer serves all the chunks and is reset before each, so the timing leaves out
            // creating a writer per chunk.
            var writer = new NrbfWriter(200 * 1024);
            double[] encode = Measure.Milliseconds(() =>
            {
                foreach (ChunkData c in chunks) { writer.Reset(); ChunkFileFormat.Write(writer, c); }
            }, Runs);

            // For comparison: the same files through the standard MS-NRBF decoder alone.
            double[] decode = Measure.Milliseconds(() =>
            {
                foreach (ChunkData c in chunks)
                {
                    // Opening and reading the file is part of this figure, as it is for a load.
                    using var stream = File.OpenRead(SavePaths.ChunkFile("Prototype", c.position));
                    ChunkFileFormat.ReadWithDecoder(stream, c.position, 256);
                }
            }, 10, warmup: 2);

            foreach (ChunkData c in chunks) world.AddToModifiedChunkList(c);
            // The counter covers the current thread only, and it is read after the chunks are
            // marked, so the marking is left out.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            SaveSystem.SaveChunks(world);
            long allocatedPerChunk = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / chunks.Length;

            long bytes = new FileInfo(SavePaths.ChunkFile("Prototype", chunks[0].position)).Length;
            Console.WriteLine($"save: 36 chunks, median {Measure.Median(save):F2} ms (target <= 40), one thread");
            Console.WriteLine($"player's save (each file flushed to disk): 36 chunks, median {Measure.Median(playerSave):F2} ms, one thread");
            Console.WriteLine($"save from the menu (all or nothing, every file flushed, then renamed): 36 chunks and 3 files, median {Measure.Median(menuSave):F2} ms (target <= 40)");
            Console.WriteLine($"load: 36 chunks, median {Measure.Median(load):F2} ms (target <= 40), one thread");
            Console.WriteLine($"of which encoding alone: 36 chunks, median {Measure.Median(encode):F2} ms");
            Console.WriteLine($"load through the standard decoder only: 36 chunks, median {Measure.Median(decode):F2} ms");
            Console.WriteLine($"chunk file: {bytes} bytes; saving allocates {allocatedPerChunk} bytes per chunk");
        }
        finally
        {
            // Runs when a check above throws as well, so a failed benchmark leaves no folder
            // behind.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Chunks with a terrain-like column of ids and light: bedrock, stone, dirt, grass, then sky.</summary>
    static ChunkData[] StartSquare()
    {
        // Chunk coordinates 97 to 102 on both axes give 6 × 6 = 36 chunks, the number the printed
        // lines state.
        var chunks = new List<ChunkData>();
        for (int cx = 97; cx < 103; cx++)
            for (int cz = 97; cz < 103; cz++)
            {
                var chunk = new ChunkData(new Vec2i(cx * VoxelData.ChunkWidth, cz * VoxelData.ChunkWidth));
                for (int x = 0; x < VoxelData.ChunkWidth; x++)
                    for (int y = 0; y < VoxelData.ChunkHeight; y++)
                        for (int z = 0; z < VoxelData.ChunkWidth; z++)
                        {
                            // The surface lies between 40 and 45 and shifts with the column and
                            // the chunk: x = z = 0 in chunk (97, 97) gives 40 + 194 % 6 = 42. That
                            // column has id 1 at 0, id 2 from 1 to 38, id 5 from 39 to 41, id 3 at
                            // 42 and id 0 above.
                            int surface = 40 + (x + z + cx + cz) % 6;
                            byte id = y == 0 ? (byte)1 : y < surface - 3 ? (byte)2 : y < surface ? (byte)5 : y == surface ? (byte)3 : (byte)0;
                            // Full light from the surface up, then 0.08 less per block down: 0.76
                            // three blocks below, and 0 from 13 blocks down, where the Max stops
                            // it going negative.
                            chunk.map[x, y, z] = new VoxelState(id) { globalLightPercent = y >= surface ? 1f : MathF.Max(0f, 1f - 0.08f * (surface - y)) };
                        }
                chunks.Add(chunk);
            }
        return [.. chunks];
    }
}
