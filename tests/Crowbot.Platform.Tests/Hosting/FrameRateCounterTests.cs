/*
 * Checks the frame counter's text and, beside it, the rules for choosing monitor modes and
 * fullscreen sizes. The counter gathers frame times and renews its text only once half a second
 * has come together, so the tests feed it known times and read the text between them.
 */
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Hosting;

public class FrameRateCounterTests
{
    [Fact]
    public void It_shows_the_rate_the_mean_and_the_slowest_frame_of_each_half_second()
    {
        var c = new FrameRateCounter();
        Assert.Equal("", c.Text);
        // 25 frames of 1/60 s make about 0.42 s, too little for a first text; the six below bring
        // it to about 0.52 s.
        for (int i = 0; i < 25; i++) c.Count(1.0 / 60.0);
        Assert.Equal("", c.Text);
        for (int i = 0; i < 6; i++) c.Count(1.0 / 60.0);
        Assert.Equal("60 FPS  16.7 MS  (SLOWEST 16.7)", c.Text);
        // Twenty quick frames and one long one: the mean hides the stutter, the slowest frame shows it.
        for (int i = 0; i < 20; i++) c.Count(0.01);
        // 0.2 s and 0.3001 s make 0.5001 s over 21 frames: a mean of 23.8 ms, or 42 frames per
        // second.
        c.Count(0.3001);
        Assert.Equal("42 FPS  23.8 MS  (SLOWEST 300.1)", c.Text);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_time_that_is_no_time_is_not_counted(double seconds)
    {
        var c = new FrameRateCounter();
        // If infinity were counted, a single call would already fill the half second and produce a
        // text.
        for (int i = 0; i < 100; i++) c.Count(seconds);
        Assert.Equal("", c.Text);
    }

    [Fact]
    public void Monitor_modes_are_listed_once_each_largest_first_and_tiny_ones_left_out()
    {
        MonitorMode[] modes = MonitorModes.Sorted(new[]
        {
            new MonitorMode(1280, 720), new MonitorMode(1920, 1080), new MonitorMode(1280, 720), new MonitorMode(320, 200),
            new MonitorMode(1680, 1050), new MonitorMode(0, 0),
        });
        Assert.Equal(new[] { new MonitorMode(1920, 1080), new MonitorMode(1680, 1050), new MonitorMode(1280, 720) }, modes);
    }

    [Fact]
    public void A_fullscreen_size_the_monitor_does_not_offer_is_refused_and_its_own_mode_always_taken()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.False(Display.SetFullscreenSize(123, 456));
        Assert.Equal(1, log.Count("offers no 123x456"));
        Assert.Equal((0, 0), Display.FullscreenSize);
        // (0, 0) stands for the monitor's own mode, so it is accepted without being looked up
        // among the offered sizes.
        Assert.True(Display.SetFullscreenSize(0, 0));
    }
}
