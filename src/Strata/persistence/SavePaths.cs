using System.Globalization;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>
/// Every save path: the persistent data folder plus fixed names. World names become folder
/// names, so only plain names are accepted; nothing read from a file ever reaches a path.
/// </summary>
public static class SavePaths
{
    public const string DefaultWorldName = "Prototype";

    public static string Root => Application.PersistentDataPath;

    /// <summary>root + "/saves/" + name + "/"</summary>
    public static string WorldFolder(string worldName) => Root + "/saves/" + CheckWorldName(worldName) + "/";

    public static string WorldFile(string worldName) => WorldFolder(worldName) + "world.world";

    /// <summary>root + "/saves/" + name + "/chunks/"</summary>
    public static string ChunkFolder(string worldName) => WorldFolder(worldName) + "chunks/";

    /// <summary>The chunk file's name from its origin in voxels, e.g. "1200-1188.txt".</summary>
    public static string ChunkFileName(Vec2i origin) =>
        origin.x.ToString(CultureInfo.InvariantCulture) + "-" + origin.y.ToString(CultureInfo.InvariantCulture) + ".txt";

    public static string ChunkFile(string worldName, Vec2i origin) => ChunkFolder(worldName) + ChunkFileName(origin);

    public static string InventoryFile => Root + "/saves/" + DefaultWorldName + "/inventory.txt";

    public static string DurabilityFile => Root + "/saves/" + DefaultWorldName + "/durability.txt";

    public static string SettingsFile => Root + "/settings.json";

    /// <summary>Returns the name when it is usable as one folder name; throws otherwise.</summary>
    public static string CheckWorldName(string worldName)
    {
        if (!IsPlainName(worldName))
            throw new ArgumentException($"world name \"{worldName}\" is not a plain folder name", nameof(worldName));
        return worldName;
    }

    public static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
