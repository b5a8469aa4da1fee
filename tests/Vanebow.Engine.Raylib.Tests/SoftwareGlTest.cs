/*
 * Checks how a CPU renderer is recognised by its OpenGL renderer name, and that the host turns
 * multisampling off for one.
 */
namespace Vanebow.Engine.Raylib.Tests;

public class SoftwareGlTest
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("Apple Software Renderer", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void KnowsTheCpuRasterisersByName(string? renderer, bool software)
    {
        Assert.Equal(software, SoftwareGl.IsSoftwareName(renderer));
    }

    [WindowFact]
    public void MultisamplingIsDroppedOnlyForACpuRenderer()
    {
        using var w = new WindowTestWorld(new RaylibHostOptions { Audio = false, StandardPasses = false, Antialias = true });
        string? renderer = SoftwareGl.RendererName();
        // The expected value comes from this machine's own renderer name, so the test holds on a
        // CPU and a GPU; a null name counts as not software.
        Assert.Equal(!SoftwareGl.IsSoftwareName(renderer), w.Host.Multisampled);
        w.Host.Run(frames: 2);
    }
}
