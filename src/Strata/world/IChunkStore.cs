using Strata.Platform;

namespace Strata.WorldModel;

/// <summary>Where the world data store looks for a chunk saved by an earlier run.</summary>
public interface IChunkStore
{
    /// <summary>The stored chunk of the world at this origin, or null when none is stored.</summary>
    ChunkData? LoadChunk(string worldName, Vec2i origin);
}

/// <summary>A store that never holds a chunk: every chunk is generated.</summary>
public sealed class NoStoredChunks : IChunkStore
{
    public static readonly NoStoredChunks Instance = new();

    public ChunkData? LoadChunk(string worldName, Vec2i origin) => null;
}
