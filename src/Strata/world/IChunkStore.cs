using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>Where the world data store looks for a chunk saved by an earlier run.</summary>
public interface IChunkStore
{
    /// <summary>The stored chunk of the world at this origin, or null when none is stored.</summary>
    ChunkData? LoadChunk(string worldName, Vec2i origin);

    /// <summary>
    /// The stored chunk again after the store dropped it to save memory: the same data as
    /// <see cref="LoadChunk"/>, but not counted as a start-up load.
    /// </summary>
    ChunkData? ReloadChunk(string worldName, Vec2i origin) => LoadChunk(worldName, origin);

    /// <summary>
    /// False only when the store surely holds no chunk at this origin, so the chunk will be
    /// generated and may be generated ahead; asking has no other effect.
    /// </summary>
    bool MayHold(string worldName, Vec2i origin) => true;

    /// <summary>
    /// Reads the stored chunk at this origin on any thread for a later take-up, telling nobody yet:
    /// no signal, no log line, no file moved aside. Null when this store only reads in place.
    /// </summary>
    IStoredChunkRead? ReadAhead(string worldName, Vec2i origin) => null;
}

/// <summary>A stored chunk read ahead of need, not yet taken up.</summary>
public interface IStoredChunkRead
{
    /// <summary>
    /// What <see cref="IChunkStore.LoadChunk"/> (or, with <paramref name="reload"/>,
    /// <see cref="IChunkStore.ReloadChunk"/>) would have given at this moment, with the same
    /// signals, log lines and files moved aside, given now. Called once, under the chunk-list lock.
    /// </summary>
    ChunkData? TakeUp(bool reload);
}

/// <summary>A store that never holds a chunk: every chunk is generated.</summary>
public sealed class NoStoredChunks : IChunkStore
{
    public static readonly NoStoredChunks Instance = new();

    public ChunkData? LoadChunk(string worldName, Vec2i origin) => null;

    public bool MayHold(string worldName, Vec2i origin) => false;
}
