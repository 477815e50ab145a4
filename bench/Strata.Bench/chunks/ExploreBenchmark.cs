using System.Diagnostics;
using Strata.Chunks;
using Strata.Persistence;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Bench.Chunks;

/// <summary>
/// Crossing the whole world: the game scene's world controller with the default settings and
/// threading on, the player flown +x along z = 1200 from the western edge to the eastern one at
/// 20 blocks per second, frames paced at 60 per second. Every 200 blocks it prints what is held
/// (chunk data, meshes, managed memory, working set, chunk files on disk) and how many chunks
/// near the player are missing; at the end the frame times, the peak memory and what one held
/// chunk costs, part by part.
/// </summary>
static class ExploreBenchmark
{
    const float Speed = 20f;
    const float StartX = 0.5f;
    static readonly float EastEdgeX = VoxelData.WorldSizeInVoxels - 0.5f;
    static readonly float Z = VoxelData.WorldSizeInVoxels / 2f;
    const float ReadingEvery = 200f;
    /// <summary>Chunks whose centre is this many chunk widths from the player must be drawn after the first second.</summary>
    const int NearChunks = 2;
    const int FirstSecondFrames = 60;

    public static void Run()
    {
        Fly();
        WidestView();
    }

    public readonly record struct Flight(double maxFrame, double kilobytesPerHeldChunk);

    /// <summary>The largest view distance the game allows, standing at the spawn: time to fill the square and memory once it is drawn.</summary>
    static void WidestView()
    {
        int d = Settings.MaxViewDistance;
        Console.WriteLine($"explore: view distance {d} at the spawn ({2 * d} × {2 * d} chunks), threading on");
        using var bench = new BenchWorld("explore-wide", new Settings { viewDistance = d });
        var world = bench.World;
        int frame = 0, square = 4 * d * d;
        for (; frame < 60 * 120 && world.ChunksDrawn < square; frame++)
        {
            bench.Step();
            bench.Pace();
        }
        var r = Reading(world, bench.Folder);
        Console.WriteLine($"  {world.ChunksDrawn} of {square} chunks drawn after {frame} frames ({frame / 60.0:0.0} s): chunk data {r.data}, " +
                          $"managed {Mb(r.managed)} MB, working set {Mb(r.workingSet)} MB, disk {Mb(r.disk)} MB");
    }

    /// <summary>How far the flights over saved chunks go: the first saves what the second reads.</summary>
    const float SavedSpan = 600f;

    /// <summary>
    /// A flight over the first <see cref="SavedSpan"/> blocks, then the same flight again over its
    /// data folder, which reads the chunks the first one saved; the second is the one to look at.
    /// </summary>
    public static Flight FlyOverSavedChunks()
    {
        string folder = Path.Combine(Path.GetTempPath(), "strata-explore-saved-" + Guid.NewGuid().ToString("N"));
        try
        {
            Fly(StartX + SavedSpan, folder, keepFolder: true);
            Console.WriteLine("explore: the same flight again over the chunks the first one saved");
            return Fly(StartX + SavedSpan, folder, keepFolder: true);
        }
        finally { BenchWorld.DeleteFolder(folder); }
    }

    /// <summary>The flight (to the eastern edge unless <paramref name="endX"/> says otherwise); returns its slowest frame and what one held chunk costs in all.</summary>
    public static Flight Fly(float? endX = null, string? folder = null, bool keepFolder = false)
    {
        float EndX = endX ?? EastEdgeX;
        Console.WriteLine($"explore: fly {EndX - StartX:0} blocks along +x at z = {Z:0}, {Speed} blocks/s, frames paced at 60/s, threading on, default settings");
        using var bench = new BenchWorld("explore", new Settings(), folder, keepFolder);
        var (world, player) = (bench.World, bench.Player);
        folder = bench.Folder;

        // The first frame starts the world at the spawn point; the flight starts at the edge.
        bench.Step();
        player.Position = new Vec3(StartX, 64, Z);

        var times = new List<double>(8000);
        var slow = new List<(double ms, int frame, double worldStep, double create, double drop, bool gen2)>();
        var drops = new List<double>();
        long peakWorkingSet = 0, peakManaged = 0;
        int missingFrames = 0, worstMissing = 0;
        float nextReading = ReadingEvery;
        var readings = new List<(float x, long workingSet)>();
        Console.WriteLine("  x reached | chunk data held | meshes held | managed MB | working set MB | disk MB | missing within 2");
        for (int frame = 0; ; frame++)
        {
            float x = MathF.Min(StartX + Speed * frame * HeadlessHost.FrameDelta, EndX);
            player.Position = new Vec3(x, 64, Z);
            int gen2 = GC.CollectionCount(2);
            double ms = bench.Step();
            // The window uploads what it shows and then lets those lists go.
            bench.LetShownListsGo();
            times.Add(ms);
            if (world.LastDropPassMilliseconds > 0) drops.Add(world.LastDropPassMilliseconds);
            if (ms > 1) slow.Add((ms, frame, world.debugInfo.worldStepMilliseconds, world.LastCreateMilliseconds, world.LastDropPassMilliseconds, GC.CollectionCount(2) != gen2));

            int missing = MissingNear(world, player.Position);
            if (frame >= FirstSecondFrames && missing > 0)
            {
                missingFrames++;
                worstMissing = Math.Max(worstMissing, missing);
            }

            bool last = x >= EndX;
            if (x - StartX >= nextReading || last)
            {
                var r = Reading(world, folder);
                peakWorkingSet = Math.Max(peakWorkingSet, r.workingSet);
                peakManaged = Math.Max(peakManaged, r.managed);
                readings.Add((x - StartX, r.workingSet));
                Console.WriteLine($"  {x - StartX,9:0} | {r.data,15} | {r.meshes,11} | {Mb(r.managed),10} | {Mb(r.workingSet),14} | {Mb(r.disk),7} | {missing,16}");
                nextReading += ReadingEvery;
            }
            if (last) break;
            bench.Pace();
        }

        double[] sorted = [.. times.Order()];
        double p99 = sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
        Console.WriteLine($"  frames {sorted.Length}: median {Measure.Median(sorted):0.000} ms, p99 {p99:0.000} ms (target ≤ 1), max {sorted[^1]:0.000} ms (target ≤ 12)");
        Console.WriteLine($"  frames over 1 ms: {slow.Count}, of which with a full collection {slow.Count(f => f.gen2)}; slowest: " +
                          string.Join(", ", slow.OrderByDescending(f => f.ms).Take(5).Select(f => $"{f.ms:0.0} ms at frame {f.frame} (world step {f.worldStep:0.0}, chunk init {f.create:0.0}, drop pass {f.drop:0.0} ms{(f.gen2 ? ", full collection" : "")})")));
        if (drops.Count > 0)
        {
            double[] d = [.. drops.Order()];
            Console.WriteLine($"  drop passes {d.Length}: median {Measure.Median(d):0.000} ms, p99 {d[(int)Math.Ceiling(0.99 * d.Length) - 1]:0.000} ms, max {d[^1]:0.000} ms");
        }
        Console.WriteLine($"  peak working set {Mb(peakWorkingSet)} MB (target ≤ 400), peak managed {Mb(peakManaged)} MB");
        var at600 = readings.FirstOrDefault(r => r.x >= 600);
        if (at600.workingSet > 0)
            Console.WriteLine($"  last reading {Mb(readings[^1].workingSet)} MB vs {Mb(at600.workingSet)} MB at 600 blocks: {100.0 * (readings[^1].workingSet - at600.workingSet) / at600.workingSet:+0.0;-0.0} % (target within 10 %)");
        Console.WriteLine($"  frames after the first second with a chunk missing within {NearChunks} chunks: {missingFrames} (most at once {worstMissing}; target 0)");
        return new Flight(sorted[^1], PrintChunkCost(world) / 1024.0);
    }

    static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0");

    static (int data, int meshes, long managed, long workingSet, long disk) Reading(World world, string folder)
    {
        int data;
        lock (world.ChunkListThreadLock) data = world.worldData.chunks.Count;
        int meshes = 0;
        foreach (var chunk in world.chunks)
            if (chunk?.meshRenderer?.Mesh is { VertexCount: > 0 }) meshes++;
        using var process = Process.GetCurrentProcess();
        long disk = 0;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
        {
            // A save's temporary file may be renamed away between listing and reading its size.
            try { disk += file.Length; } catch (FileNotFoundException) { }
        }
        return (data, meshes, GC.GetTotalMemory(false), process.WorkingSet64, disk);
    }

    /// <summary>
    /// In-world chunks without a mesh with faces whose centre lies within <see cref="NearChunks"/>
    /// chunk widths of the player. (The row two chunks ahead is only constructed when the player
    /// enters a chunk, so counting by grid steps would count every row while it is being built.)
    /// </summary>
    static int MissingNear(World world, Vec3 player)
    {
        const int W = VoxelData.ChunkWidth;
        float reach = NearChunks * W;
        var c = world.playerChunkCoord;
        int missing = 0;
        for (int x = c.x - NearChunks - 1; x <= c.x + NearChunks + 1; x++)
            for (int z = c.z - NearChunks - 1; z <= c.z + NearChunks + 1; z++)
            {
                if (!World.IsChunkInWorld(new ChunkCoord(x, z))) continue;
                float dx = x * W + W / 2f - player.x, dz = z * W + W / 2f - player.z;
                if (dx * dx + dz * dz > reach * reach) continue;
                if (world.chunks[x, z]?.meshRenderer?.Mesh is not { VertexCount: > 0 }) missing++;
            }
        return missing;
    }

    /// <summary>
    /// What the held chunks cost, from their sizes: voxel cells (what one filled chunk's data
    /// allocates, and the cells waiting for reuse), the kept mesh lists (at their capacity, with the storage waiting for the next build), the finished copy the mesh
    /// holds (shown chunks' meshes let it go after the window's upload, done every frame of the flight as the window does), and an estimate of the window's copies: the GPU buffers (position, uv, normal as
    /// floats, colour as bytes, 16-bit indices) and the indices raylib keeps on the CPU side.
    /// Returns the bytes of one held chunk in all.
    /// </summary>
    static long PrintChunkCost(World world)
    {
        int data;
        lock (world.ChunkListThreadLock) data = world.worldData.chunks.Count;
        // Cells of dropped chunks waiting to be reused are held all the same.
        long voxels = data * CellBytesPerChunk() + world.worldData.CellMaps.WaitingBytes;

        long lists = 0, finished = 0, gpu = 0, faces = 0;
        int chunkObjects = 0, meshes = 0;
        lock (world.ChunkUpdateThreadLock)
        {
            // Lists let go by the last chunk built wait for the next build: held all the same.
            lists = world.meshLists.Spare?.StorageBytes ?? 0;
            foreach (var chunk in world.chunks)
            {
                if (chunk == null) continue;
                chunkObjects++;
                lists += chunk.Lists.StorageBytes;
                faces += chunk.HandedOverBytes;
                if (chunk.meshRenderer?.Mesh is not { } mesh) continue;
                meshes++;
                int indices = mesh.GetTriangles(0).Length + mesh.GetTriangles(1).Length;
                // Merged faces carry their tile as a second texture coordinate.
                gpu += mesh.VertexCount * (12L + 8 + 4 + 12 + (mesh.IsTiled ? 8 : 0)) + indices * 2L * 2;
                // The window has uploaded what it shows and then lets those lists go; do as it does.
                if (chunk.chunkObject is { ActiveSelf: true }) mesh.DropUploadedData();
                // Whole arrays, not just the counted data: a pooled set is longer than what it holds.
                finished += mesh.DataBytes;
            }
            // Arrays given back wait in the pool for the next build: held all the same.
            finished += world.meshBuffers.WaitingBytes;
            faces += world.handedOverStorage.WaitingBytes;
        }
        Console.WriteLine($"  held at the end: {data} chunk data, {chunkObjects} chunk objects, {meshes} meshes");
        Console.WriteLine($"  bytes per held chunk (data): voxel cells {Per(voxels, data)}, kept mesh lists {Per(lists, data)}, " +
                          $"finished mesh copy {Per(finished, data)}, window copies (estimate) {Per(gpu, data)}, last queued faces {Per(faces, data)}, " +
                          $"total {Per(voxels + lists + finished + gpu + faces, data)} (target ≤ 250 KB)");
        if (meshes > 0)
            Console.WriteLine($"  bytes per meshed chunk: kept mesh lists {Per(lists, chunkObjects)}, finished mesh copy {Per(finished, meshes)}, window copies (estimate) {Per(gpu, meshes)}");
        return data == 0 ? 0 : (voxels + lists + finished + gpu + faces) / data;
    }

    /// <summary>Bytes one chunk's data takes with every cell filled: what making the stand-in chunk allocates.</summary>
    static long CellBytesPerChunk()
    {
        ChunkData.Unreadable(new Vec2i(0, 0));
        long before = GC.GetAllocatedBytesForCurrentThread();
        var chunk = ChunkData.Unreadable(new Vec2i(0, 0));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(chunk);
        return bytes;
    }

    static string Per(long bytes, int count) => count == 0 ? "-" : $"{bytes / count / 1024.0:0} KB";
}
