/*
 * Runs the world with its chunk-update thread on and checks that edits from another thread are
 * neither lost nor half drawn, and that the thread sleeps when it has no work. The edit test
 * checks mesh structure after each frame, then waits until the queues are empty and compares
 * voxels and meshes with what was asked for. Since the threads interleave differently on each run,
 * waits are bounded by frames or time and the asserts hold for any timing.
 */
using System.Diagnostics;
using Strata.Chunks;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Tests.Chunks;

public class ThreadedWorldTests
{
    /// <summary>Every face is four vertices and six indices in the fixed pattern, each face in exactly one sub-mesh.</summary>
    static void AssertWholeBuild(Mesh mesh)
    {
        int faces = mesh.VertexCount / 4;
        Assert.Equal(0, mesh.VertexCount % 4);
        var seen = new bool[faces];
        foreach (var tris in new[] { mesh.GetTriangles(0).ToArray(), mesh.GetTriangles(1).ToArray() })
        {
            Assert.Equal(0, tris.Length % 6);
            for (int i = 0; i < tris.Length; i += 6)
            {
                // The first index names the face: v = 8 is face 2 and must be followed by 9, 10,
                // 10, 9, 11. Marking it in seen catches a face listed twice, within a sub-mesh or
                // across both.
                int v = tris[i];
                Assert.Equal(0, v % 4);
                Assert.Equal([v, v + 1, v + 2, v + 2, v + 1, v + 3], tris[i..(i + 6)]);
                Assert.False(seen[v / 4], "a face in two places");
                seen[v / 4] = true;
            }
        }
        // No face may be left without triangles, as vertices newer than their index lists would
        // leave some.
        Assert.All(seen, Assert.True);
        for (int f = 0; f < faces; f++)
        {
            var n = mesh.Normals[4 * f];
            Assert.Equal([n, n, n], mesh.Normals[(4 * f + 1)..(4 * f + 4)]);
        }
    }

    /// <summary>
    /// Runs the scenario on a task so that a deadlock fails the test instead of hanging the run. An
    /// assert that fails inside surfaces through Wait as an exception.
    /// </summary>
    static void RunBounded(Action scenario, TimeSpan limit)
    {
        var run = Task.Factory.StartNew(scenario, TaskCreationOptions.LongRunning);
        Assert.True(run.Wait(limit), $"the threaded world did not finish within {limit.TotalSeconds} s (deadlock?)");
    }

    [Fact]
    public void Edits_from_the_main_thread_while_the_thread_rebuilds_lose_nothing_and_tear_nothing()
    {
        RunBounded(() =>
        {
            using var scene = new WorldScene(threading: true);
            var world = scene.World;
            scene.Step();
            scene.StepUntil(() => scene.Settled() && world.ChunksDrawn == 36, maxFrames: 20000, what: "the start square");

            // The fixed seed repeats the same edits on each run; only the thread timing varies.
            // The dictionary keeps the last id per cell, so a later edit replaces the earlier
            // expectation.
            var rng = new Random(7);
            var expected = new Dictionary<Vec3, byte>();
            byte[] ids = [Fixtures.Air, Fixtures.Stone, Fixtures.Glass, Fixtures.Leaves];
            for (int frame = 0; frame < 300; frame++)
            {
                for (int e = 0; e < 4; e++)
                {
                    // Edits cluster on chunk borders so neighbour rebuilds overlap the thread's work.
                    int cx = rng.Next(98, 102), cz = rng.Next(98, 102);
                    // Half the draws take any cell and a quarter each take 0 and 11, so about 7 in
                    // 12 edits touch an x border.
                    int lx = rng.Next(2) == 0 ? rng.Next(12) : (rng.Next(2) == 0 ? 0 : 11);
                    var pos = new Vec3(cx * 12 + lx, rng.Next(30, 60), cz * 12 + rng.Next(12));
                    byte id = ids[rng.Next(ids.Length)];
                    world.GetChunkFromVector3(pos)!.EditVoxel(pos, id);
                    expected[pos] = id;
                }
                // Wander across a border and back now and then, so streaming runs alongside.
                if (frame % 60 == 30) scene.Player.Position = new Vec3(1213, 64, 1200);
                // Edits stay in chunks 98 to 101, inside the square on either side of the border,
                // so the lookup finds a chunk throughout. Frame 299 is a return frame (299 % 60 =
                // 59), which leaves the player at the start for the final checks on 97 to 102.
                if (frame % 60 == 59) scene.Player.Position = new Vec3(1200, 64, 1200);
                scene.Step();
                foreach (var c in world.ActiveChunksSnapshot())
                    if (world.chunks[c.x, c.z]?.meshRenderer?.Mesh is { } mesh) AssertWholeBuild(mesh);
            }

            scene.StepUntil(scene.Settled, maxFrames: 60000, what: "the edits to be rebuilt");
            Assert.Null(world.ChunkUpdateThreadError);
            foreach (var (pos, id) in expected)
                Assert.Equal(id, world.worldData.GetVoxel(pos)!.Value.id);

            // Each drawn mesh is the build of the chunk's current voxels.
            foreach (var (x, z) in from x in Enumerable.Range(97, 6) from z in Enumerable.Range(97, 6) select (x, z))
            {
                var chunk = scene.Chunk(x, z);
                var drawn = chunk.meshRenderer!.Mesh!;
                // The rebuild takes the lock shared with the update thread. No frame is stepped
                // afterwards, so drawn still holds what the frames uploaded and can be compared
                // with the new build.
                lock (world.ChunkUpdateThreadLock) chunk.UpdateChunk();
                var built = DrawnMesh.Of(chunk);
                Assert.Equal(built.vertices, drawn.Vertices);
                Assert.Equal(built.triangles, drawn.GetTriangles(0));
                Assert.Equal(built.transparentTriangles, drawn.GetTriangles(1));
            }
        }, TimeSpan.FromSeconds(120));
    }

    [Fact]
    public void The_thread_waits_when_idle_instead_of_spinning()
    {
        using var scene = new WorldScene(threading: true);
        scene.Step();
        scene.StepUntil(() => scene.Settled() && scene.World.ChunksDrawn == 36, maxFrames: 20000);
        var world = scene.World;
        // The last chunk saves may still be running; once parked, the thread must make no pass.
        var settle = Stopwatch.StartNew();
        while (!world.ChunkUpdateThreadParked && settle.ElapsedMilliseconds < 5000) Thread.Sleep(5);
        Assert.True(world.ChunkUpdateThreadParked, "the chunk-update thread never waited for work");
        int passes = world.ChunkUpdatePasses;
        Thread.Sleep(100);
        // Both parts are needed: a thread that woke and parked again would look parked, but its
        // pass count would have moved.
        Assert.True(world.ChunkUpdateThreadParked && passes == world.ChunkUpdatePasses,
            $"the idle chunk-update thread ran {world.ChunkUpdatePasses - passes} passes in 100 ms");

        // Queued work wakes it.
        var chunk = scene.Chunk(100, 100);
        // No frame is stepped after this edit, so only the update thread can empty the queue.
        chunk.EditVoxel(new Vec3(1205, 65, 1205), Fixtures.Stone);
        var clock = Stopwatch.StartNew();
        while (scene.PendingUpdates() > 0 && clock.ElapsedMilliseconds < 5000) Thread.Sleep(1);
        Assert.Equal(0, scene.PendingUpdates());
    }
}
