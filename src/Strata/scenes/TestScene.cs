using Strata.Platform;

namespace Strata.Scenes;

/// <summary>
/// "Test": a spinning textured cube in front of the camera with a name banner above it, and a
/// panel of UI widgets beside it. It proves the path from scene data to pixels and is what the
/// smoke test photographs; F9 and F10 show the simulated ads,
/// F5 … F8 the item windows.
/// </summary>
public static class TestScene
{
    public static void Build()
    {
        ShowcaseCube.CreateCamera(new Rgba(0.18f, 0.22f, 0.32f));
        ShowcaseCube.Create();
        TitleBanner.Create("TEST SCENE", new Vec3(0, 1.3f, 0), 0.06f);
        UiDemo.Create();
        new SceneObject("Ad Preview").AddComponent<AdPreviewKeys>();
        WindowPreviewKeys.Create();
    }
}
