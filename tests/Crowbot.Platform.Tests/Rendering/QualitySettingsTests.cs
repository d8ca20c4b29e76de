/*
 * Checks, without a window, how a quality level drives draw distance, detail and multisampling,
 * how fog is fitted to the draw distance, and how render settings and host options fall back to
 * defaults. QualitySettings and RenderSettings are static but answer for the current world, so the
 * tests that set them open a HeadlessHost first. Tests that count logged complaints open a
 * LogCapture before the call that should log.
 */
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void Levels_change_draw_distance_and_detail_and_keep_blob_shadows()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        int changes = 0;
        // A named local function, so that the same delegate can be taken off again at the end.
        void Count(int _) => changes++;
        QualitySettings.QualityLevelChanged += Count;
        QualitySettings.SetQualityLevel(0, true);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        float low = QualitySettings.drawDistance, lowBias = QualitySettings.lodBias;
        Assert.True(QualitySettings.shadows);
        QualitySettings.SetQualityLevel(2, false);
        Assert.True(QualitySettings.drawDistance > low);
        Assert.True(QualitySettings.lodBias > lowBias);
        Assert.True(QualitySettings.shadows);
        // Asking for the level already set raises no event: of the three calls only the first two
        // (2 to 0, then 0 to 2) are counted.
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(2, changes);
        QualitySettings.QualityLevelChanged -= Count;
    }

    [Fact]
    public void Each_world_keeps_its_own_level_and_listeners()
    {
        using var a = new HeadlessHost();
        int heardInA = 0;
        QualitySettings.QualityLevelChanged += _ => heardInA++;
        QualitySettings.SetQualityLevel(0);
        // Opening a second host makes its world the current one, so the level reads 2 again and
        // the change to 1 does not reach the first world's listener.
        using var b = new HeadlessHost();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(1);
        Assert.Equal(1, heardInA);
        // Running zero frames is enough to make the first world current again, with the level 0 it
        // was given.
        a.RunFrames(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// A graphics card gets 4 samples at level 2 but none at level 1; software renderers and an
    /// empty or null name get none even at level 2.
    /// </summary>
    [Theory]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 2, 4)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 2, 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 1, 0)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 2, 0)]
    [InlineData("softpipe", 2, 0)]
    [InlineData("Microsoft Basic Render Driver", 2, 0)]
    [InlineData("GDI Generic", 2, 0)]
    [InlineData("Google SwiftShader", 2, 0)]
    [InlineData("", 2, 0)]
    [InlineData(null, 2, 0)]
    public void Multisampling_is_chosen_by_the_renderer_and_the_level(string? renderer, int level, int samples)
    {
        using var host = new HeadlessHost();
        QualitySettings.SetQualityLevel(level);
        Assert.Equal(samples, QualitySettings.AntiAliasingFor(renderer));
        Assert.Equal(samples, QualitySettings.AntiAliasingOf(level, renderer));
        // What the log says agrees with the choice.
        Assert.StartsWith(samples > 0 ? samples + "x multisampling" : "none", QualitySettings.DescribeAntiAliasing(renderer));
    }

    /// <summary>
    /// When the fog would end past the draw distance, both ends shrink by the same factor: 120 to
    /// 520 within 250 starts at 120 * 250 / 520 = 57.69. A fog ending at or before the draw
    /// distance is kept.
    /// </summary>
    [Theory]
    [InlineData(120f, 520f, 900f, 120f, 520f)]
    [InlineData(120f, 520f, 250f, 57.69f, 250f)]
    [InlineData(40f, 300f, 250f, 33.33f, 250f)]
    [InlineData(40f, 300f, 300f, 40f, 300f)]
    public void The_fog_closes_in_to_end_at_the_draw_distance(float start, float end, float drawDistance, float drawnStart, float drawnEnd)
    {
        var (s, e) = RenderSystem.FogWithin(start, end, drawDistance);
        Assert.Equal(drawnStart, s, 1);
        Assert.Equal(drawnEnd, e, 1);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(-1, 0)]
    public void An_index_outside_the_levels_is_clamped_and_logged(int asked, int expected)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Starts from the middle level, so that both clamped results, 2 and 0, are a real change.
        QualitySettings.SetQualityLevel(1);
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(1, log.Count("quality level " + asked));
    }

    [Fact]
    public void Render_settings_return_to_defaults_when_the_scene_changes()
    {
        using var host = new HeadlessHost();
        Crowbot.Platform.Core.SceneManager.RegisterScene("RenderSettingsNext", _ => { });
        RenderSettings.fog = true;
        RenderSettings.skybox = new Material(ShaderKind.Skybox);
        host.World.GetSystem<RenderSystem>();
        host.LoadScene("RenderSettingsNext");
        Assert.False(RenderSettings.fog);
        Assert.Null(RenderSettings.skybox);
    }

    [Fact]
    public void Host_options_parse_automation_switches_and_ignore_bad_values()
    {
        using var log = new LogCapture();
        // The bad height is logged and leaves the default of 720, and the switches after it are
        // still read.
        var o = DesktopHostOptions.Parse(new[] { "--frames", "12", "--screenshot", "out/a.png", "--width", "640", "--height", "x", "--fixed-dt", "0.02", "--fullscreen", "--level", "3" });
        Assert.Equal(12, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(640, o.Width);
        Assert.Equal(720, o.Height);
        Assert.Equal(0.02f, o.FixedFrameTime);
        Assert.True(o.Fullscreen);
        Assert.Equal(1, log.Count("'--height' needs a valid value"));
        Assert.Equal(0, DesktopHostOptions.Parse(Array.Empty<string>()).Frames);
    }
}
