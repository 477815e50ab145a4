using Strata.Chunks;
using Strata.Platform;

namespace Strata.Tests.Chunks;

/// <summary>
/// What chunks keep of the faces they handed over passes from chunk to chunk: a dropped chunk's
/// storage serves the next one built, never two chunks at once, never with less room than asked
/// and never more than twice as much, which that chunk would hold for as long as it is kept.
/// </summary>
public class HandedOverStorageTests
{
    public static TheoryData<int[], int, int> Rents => new()
    {
        // waiting lengths, faces asked, index of the waiting array handed out (−1: a new one)
        { [512, 1024, 2048], 600, 1 },
        { [512, 1024, 2048], 512, 0 },
        { [2048, 512, 1024], 2048, 0 },
        { [512, 1024], 1025, -1 },
        { [], 1, -1 },
        { [4096], 600, -1 },
    };

    [Theory]
    [MemberData(nameof(Rents))]
    public void Rent_hands_out_the_smallest_waiting_that_fits_else_new_room(int[] lengths, int asked, int expected)
    {
        var storage = new HandedOverFaces.Storage();
        var given = lengths.Select(n => new HandedOverFaces.Look[n]).ToArray();
        foreach (var faces in given) storage.GiveBack(faces);

        var rented = storage.Rent(asked);

        Assert.True(rented.Length >= asked, $"room for {rented.Length} faces, {asked} asked");
        if (expected >= 0) Assert.Same(given[expected], rented);
        else Assert.DoesNotContain(given, g => ReferenceEquals(g, rented));
        long bytesPerFace = System.Runtime.CompilerServices.Unsafe.SizeOf<HandedOverFaces.Look>();
        Assert.Equal((lengths.Sum() - (expected >= 0 ? lengths[expected] : 0)) * bytesPerFace, storage.WaitingBytes);
    }

    [Fact]
    public void Past_its_limit_the_smallest_waiting_goes_and_storage_given_back_twice_is_refused()
    {
        var storage = new HandedOverFaces.Storage();
        var given = Enumerable.Range(1, HandedOverFaces.Storage.Limit + 1).Select(i => new HandedOverFaces.Look[i * 256]).ToArray();
        foreach (var faces in given.Reverse()) storage.GiveBack(faces);

        long bytesPerFace = System.Runtime.CompilerServices.Unsafe.SizeOf<HandedOverFaces.Look>();
        Assert.Equal(given.Skip(1).Sum(g => (long)g.Length) * bytesPerFace, storage.WaitingBytes);
        Assert.Throws<InvalidOperationException>(() => storage.GiveBack(given[5]));
    }

    [Fact]
    public void A_dropped_chunks_storage_serves_the_next_chunk_whose_builds_are_still_told_apart()
    {
        using var f = new ChunkFixture();
        var first = f.Isolated(100, 100);
        ChunkFixture.Scatter(first.chunkData!, seed: 3);
        lock (f.World.ChunkUpdateThreadLock)
        {
            first.UpdateChunk();
            first.Drop();
        }
        long waiting = f.World.handedOverStorage.WaitingBytes;
        Assert.True(waiting > 0, "the dropped chunk gave nothing back");

        // A chunk far away with fewer faces takes that storage, still holding the first chunk's faces past its own.
        var next = f.Isolated(110, 110);
        ChunkFixture.Scatter(next.chunkData!, seed: 3);
        foreach (var (x, y, z) in ChunkFixture.Cells())
            if (y >= 30) next.chunkData!.map[x, y, z].id = Fixtures.Air;
        lock (f.World.ChunkUpdateThreadLock) next.UpdateChunk();
        Assert.Equal(0, f.World.handedOverStorage.WaitingBytes);
        Assert.Equal(waiting, next.HandedOverBytes);
        while (f.World.chunksToDraw.TryDequeue(out var drawn)) drawn.CreateMesh();

        int skipped = f.World.BuildsNotHandedOver;
        lock (f.World.ChunkUpdateThreadLock) next.UpdateChunk();
        Assert.Equal(skipped + 1, f.World.BuildsNotHandedOver);
        next.chunkData!.map[4, 50, 4].id = Fixtures.Stone;
        lock (f.World.ChunkUpdateThreadLock) next.UpdateChunk();
        Assert.True(next.HasFinishedBuild, "a changed build was taken for the one before");
    }
}
