using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>
/// The choices made from the window's GL renderer. The renderer's strings belong to the process (there is one window),
/// so these take their turn with the window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public class GraphicsDeviceTests
{
    [Fact]
    public void The_shadow_map_needs_high_quality_on_a_graphics_card()
    {
        using var host = new HeadlessHost();
        var (vendor, renderer, version) = (GraphicsDevice.vendor, GraphicsDevice.renderer, GraphicsDevice.version);
        try
        {
            GraphicsDevice.Pretend("NVIDIA Corporation", "NVIDIA GeForce RTX 3060/PCIe/SSE2", "4.6.0");
            QualitySettings.SetQualityLevel(2);
            Assert.True(QualitySettings.shadowMap);
            QualitySettings.SetQualityLevel(1);
            Assert.False(QualitySettings.shadowMap);
            GraphicsDevice.Pretend("Mesa", "llvmpipe (LLVM 15.0.6, 256 bits)", "4.5");
            QualitySettings.SetQualityLevel(2);
            Assert.False(QualitySettings.shadowMap);
            Assert.True(GraphicsDevice.isSoftware);
            GraphicsDevice.Forget();
            Assert.False(QualitySettings.shadowMap);
        }
        finally
        {
            // The test window's own strings, if one is open.
            GraphicsDevice.Pretend(vendor, renderer, version);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_their_names(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsDevice.IsSoftwareRenderer(renderer));
}
