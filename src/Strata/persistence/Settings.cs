namespace Strata.Persistence;

/// <summary>The player's options, kept in "/settings.json". Field order is the file's key order.</summary>
[Serializable]
public class Settings
{
    /// <summary>Stored only; nothing acts on it.</summary>
    public int loadDistance = 6;
    /// <summary>Half-width, in chunks, of the square of chunks kept around the player.</summary>
    public int viewDistance = 3;
    public bool enableThreading = true;
    public bool enablePostProcessing = true;
    public bool enableShadows = true;
    public bool enableVsync = true;
    /// <summary>Stored only; nothing sets it false.</summary>
    public bool firstTime = true;
    /// <summary>Look sensitivity (the settings slider).</summary>
    public float mouseSensivity = 7.0f;

    public const int MinViewDistance = 1;
    /// <summary>
    /// The largest view distance the game uses: its square of 32 × 32 chunks takes about 1 GB with
    /// meshes drawn (about 1 MB a chunk) and, one chunk a frame, some 17 s to fill.
    /// </summary>
    public const int MaxViewDistance = 16;
}
