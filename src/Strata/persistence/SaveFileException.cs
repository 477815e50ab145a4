namespace Strata.Persistence;

/// <summary>A save file that exists but does not hold what the game wrote.</summary>
public sealed class SaveFileException(string message, Exception? inner = null) : Exception(message, inner);
