using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// "MainMenu": the game's name over the spinning cube and a Play button, until the title menu
/// takes this scene over.
/// </summary>
public static class MainMenuScene
{
    /// <summary>The world seed the game is started with.</summary>
    public const int GameSeed = 1234;

    public static void Build()
    {
        ShowcaseCube.CreateCamera(new Rgba(0.49f, 0.71f, 0.93f));
        ShowcaseCube.Create();
        TitleBanner.Create("STRATA", new Vec3(0, 1.35f, 0), 0.1f);
        var canvas = UiFactory.CreateCanvas("Title Canvas");
        UiFactory.CreateButton(canvas.Transform, "Play", new Vec2(0, -380), new Vec2(360, 96), "Play", Play);
    }

    static void Play()
    {
        VoxelData.seed = GameSeed;
        Engine.Current.LoadScene(MainScene.Name);
    }
}
