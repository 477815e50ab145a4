using Strata.Desktop;

namespace Strata.Tests.Desktop;

public class GlTests
{
    [Theory]
    // what wglGetProcAddress handed back, whether it is a call that can be made
    [InlineData(0L, false)]
    [InlineData(1L, false)]
    [InlineData(2L, false)]
    [InlineData(3L, false)]
    [InlineData(-1L, false)]
    [InlineData(4L, true)]
    [InlineData(0x7ffd_1234_5670L, true)]
    public void Only_a_real_address_from_the_windows_lookup_is_called(long address, bool usable) =>
        Assert.Equal(usable, Gl.IsUsableProc((nint)address));
}
