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
}

/// <summary>A store that never holds a chunk: every chunk is generated.</summary>
public sealed class NoStoredChunks : IChunkStore
{
    public static readonly NoStoredChunks Instance = new();

    public ChunkData? LoadChunk(string worldName, Vec2i origin) => null;

    public bool MayHold(string worldName, Vec2i origin) => false;
}
