using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>The store's source of chunks saved by earlier runs: the chunk files.</summary>
public sealed class SavedChunkStore : IChunkStore
{
    public static readonly SavedChunkStore Instance = new();

    public ChunkData? LoadChunk(string worldName, Vec2i origin) => SaveSystem.LoadChunk(worldName, origin);

    public ChunkData? ReloadChunk(string worldName, Vec2i origin) => SaveSystem.ReloadChunk(worldName, origin);

    public IStoredChunkRead? ReadAhead(string worldName, Vec2i origin) => SaveSystem.ReadChunkFile(worldName, origin);

    /// <summary>Anything at the chunk's path (even what cannot be read) may hold it; only a missing file surely does not.</summary>
    public bool MayHold(string worldName, Vec2i origin)
    {
        try { return FileEntry.KindAt(SavePaths.ChunkFile(worldName, origin)) != FileEntryKind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }
}
