namespace Strata.Persistence;

/// <summary>
/// What the player's save did: every chunk and file written, or how many were not. The in-game
/// menu asks its <see cref="PlayerSave"/> for it, to stay in the game on a failure.
/// </summary>
public sealed record SaveResult(int ChunksWritten, int ChunksNotWritten, int FilesNotWritten, string? FirstError)
{
    /// <summary>Everything the save was asked to write is on disk.</summary>
    public bool Saved => ChunksNotWritten == 0 && FilesNotWritten == 0;

    /// <summary>One short line for the player.</summary>
    public string Message => Saved
        ? "The world is saved."
        : $"Could not save the world: {NotWritten()} not written. Details are in the log.";

    string NotWritten() => (ChunksNotWritten, FilesNotWritten) switch
    {
        (0, var files) => Count(files, "file"),
        (var chunks, 0) => Count(chunks, "chunk"),
        var (chunks, files) => $"{Count(chunks, "chunk")} and {Count(files, "file")}",
    };

    static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
