using Strata.Platform;

namespace Strata.Scenes;

/// <summary>"MainMenu": the game's name over the spinning cube until the title menu takes this scene over.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        ShowcaseCube.CreateCamera(new Rgba(0.49f, 0.71f, 0.93f));
        ShowcaseCube.Create();
        TitleBanner.Create("STRATA", new Vec3(0, 1.35f, 0), 0.1f);
    }
}
