using Strata.Platform;

namespace Strata.Scenes;

/// <summary>Registers every scene the game can load, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the program starts in without --scene.</summary>
    public const string StartScene = "MainMenu";

    public static void RegisterAll(SceneRegistry scenes)
    {
        scenes.Register("MainMenu", MainMenuScene.Build);
        scenes.Register(MainScene.Name, MainScene.Build);
        scenes.Register("Test", TestScene.Build);
        scenes.Register(WorldPreviewScene.Name, WorldPreviewScene.Build);
        scenes.Register("RenderTest", RenderTestScene.Build);
        scenes.Register(Sound.SoundTestScene.Name, Sound.SoundTestScene.Build);
        PlayChecks.Register();
    }

    /// <summary>Readies the program-wide values for the first scene: the game scene started directly begins the world Play begins.</summary>
    public static void PrepareFirst(string scene)
    {
        if (scene == MainScene.Name) WorldModel.VoxelData.seed = Menus.TitleMenu.GameSeed;
    }
}
