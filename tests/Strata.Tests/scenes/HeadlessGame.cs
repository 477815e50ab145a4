using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Scenes;

/// <summary>
/// The game's scenes on a headless engine over a temp data folder, with threading off in the
/// settings written before any scene starts; shut down, saves waited for and the folder deleted
/// on dispose.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    readonly TempFolder folder;

    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public HeadlessGame(string prefix, Settings? settings = null)
    {
        folder = new TempFolder(prefix);
        GameStatics.Reset(folder.Path);
        settings ??= new Settings();
        settings.enableThreading = false;
        SettingsFile.Write(settings);
        Engine = new Engine { RethrowComponentErrors = true };
        GameScenes.RegisterAll(Engine.Scenes);
        Host = new HeadlessHost(Engine);
    }

    /// <summary>Loads the scene at once and runs its first frames.</summary>
    public void Start(string scene, int frames = 1)
    {
        Engine.LoadSceneNow(scene);
        Step(frames);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        SaveSystem.WaitForSaveThreads();
        folder.Dispose();
    }
}
