using Strata.Desktop;
using Strata.Platform;

namespace Strata.Tests.Desktop;

/// <summary>Which effects the full-screen pass compiles in for a profile: exactly the ones that change the picture.</summary>
public class PostProcessVariantTests
{
    static RenderSettings Render(Action<PostProcessProfile> look)
    {
        var render = new RenderSettings();
        look(render.Profile);
        return render;
    }

    [Fact]
    public void Defaults_only_blur_and_switching_off_drops_the_pass()
    {
        Assert.Equal(PostVariant.DepthOfField, PostProcessPass.VariantFor(new RenderSettings()));
        Assert.Equal(PostVariant.None, PostProcessPass.VariantFor(new RenderSettings { PostProcessing = false }));
        Assert.Equal(PostVariant.None, PostProcessPass.VariantFor(Render(p => p.DepthOfField.Enabled = false)));
    }

    [Fact]
    public void Biome_looks_compile_in_their_effects()
    {
        // The surface look: hue shift and focus distance only.
        Assert.Equal(PostVariant.HueSaturation | PostVariant.DepthOfField,
            PostProcessPass.VariantFor(Render(p => { p.ColorGrading.HueShift = 45; p.DepthOfField.FocusDistance = 3.07f; })));
        // The desert: the mixer's green doubled, hue turned back, grain.
        Assert.Equal(PostVariant.Mixer | PostVariant.HueSaturation | PostVariant.Grain | PostVariant.DepthOfField,
            PostProcessPass.VariantFor(Render(p => { p.ColorGrading.HueShift = -100; p.ColorGrading.MixerGreenOutGreenIn = 200; p.Grain.Intensity = 0.2f; })));
        // Grading switched off ignores its values; grain without intensity is no grain.
        Assert.Equal(PostVariant.DepthOfField,
            PostProcessPass.VariantFor(Render(p => { p.ColorGrading.Enabled = false; p.ColorGrading.HueShift = 45; p.ColorGrading.MixerRedOutBlueIn = -200; })));
        Assert.Equal(PostVariant.Contrast | PostVariant.DepthOfField, PostProcessPass.VariantFor(Render(p => { p.ColorGrading.Contrast = 10; p.Grain.Size = 3; })));
    }
}
