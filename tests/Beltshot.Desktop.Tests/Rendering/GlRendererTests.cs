using Beltshot.Desktop.Rendering;

namespace Beltshot.Desktop.Tests.Rendering;

public class GlRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    // Mesa names the compiler of hardware drivers too: LLVM alone is no sign of a software renderer.
    [InlineData("AMD Radeon RX 6600 (navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void SoftwareRenderersAreToldApartByName(string? name, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(name));
}
