using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Persistence;

/// <summary>
/// One chunk file read and decoded, possibly on a worker thread, with nothing told yet: the
/// decoded chunk, or why there is none (<see cref="Problem"/>: the decoder's or the reader's
/// reason). Taking it up gives its signals, log line and move aside where the store needs the chunk.
/// </summary>
internal sealed record ChunkFileRead(string Path, Vec2i Origin, ReadStatus Status, ChunkData? Chunk, string? Problem) : IStoredChunkRead
{
    public ChunkData? TakeUp(bool reload) => SaveSystem.TakeUpChunkFile(this, countAsLoad: !reload);
}
