using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void Levels_change_draw_distance_shadows_and_multisampling()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        int changes = 0;
        void Count(int _) => changes++;
        QualitySettings.qualityLevelChanged += Count;
        QualitySettings.SetQualityLevel(0, true);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        float low = QualitySettings.drawDistance;
        Assert.False(QualitySettings.shadows);
        Assert.Equal(0, QualitySettings.antiAliasing);
        QualitySettings.SetQualityLevel(2, false);
        Assert.True(QualitySettings.drawDistance > low);
        Assert.Equal(4, QualitySettings.antiAliasing);
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(2, changes);
        QualitySettings.qualityLevelChanged -= Count;
    }

    [Fact]
    public void Each_world_keeps_its_own_level_and_listeners()
    {
        using var a = new HeadlessHost();
        int heardInA = 0;
        QualitySettings.qualityLevelChanged += _ => heardInA++;
        QualitySettings.SetQualityLevel(0);
        using var b = new HeadlessHost();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(1);
        Assert.Equal(1, heardInA);
        a.RunFrames(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(-1, 0)]
    public void An_index_outside_the_levels_is_clamped_and_logged(int asked, int expected)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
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
