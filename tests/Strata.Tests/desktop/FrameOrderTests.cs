using Strata.Desktop;

namespace Strata.Tests.Desktop;

public class FrameOrderTests
{
    [Theory]
    // GL_RENDERER, the environment's setting, whether the window shows the frame before
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", null, true)]
    [InlineData("Software Rasterizer", null, true)]
    [InlineData("GDI Generic", null, true)]
    [InlineData("Apple Software Renderer", null, true)]
    [InlineData("softpipe", "", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", null, false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, false)]
    [InlineData(null, null, false)]                             // a GL that cannot be asked is taken for a card
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "late", true)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "direct", false)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "sometimes", true)] // an unknown setting leaves it to the GL
    public void The_frame_before_is_shown_only_where_the_GL_draws_on_the_processor(string? renderer, string? setting, bool late) =>
        Assert.Equal(late, FrameOrder.ShowsFrameBefore(renderer, setting));
}
