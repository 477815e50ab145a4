namespace Strata.Platform;

/// <summary>Program-wide facilities game code asks for.</summary>
public static class Application
{
    /// <summary>The persistent data folder, without a trailing separator.</summary>
    public static string PersistentDataPath => DataFolder.Path;

    /// <summary>Asks the host to end the program after this frame.</summary>
    public static void Quit() => Engine.Current.Quit();
}
