/*
 * Checks that the probe explains in words why no X display can be used, and gives null when the
 * server answers. The display names are passed in as arguments, so the failing cases need no
 * change to the process environment.
 */
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Hosting;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "no display: DISPLAY is not set")]
    [InlineData("", "", "no display: DISPLAY is not set")]
    // The library the game carries speaks X11 only: a Wayland session without XWayland cannot show it.
    [InlineData(null, "wayland-0", "DISPLAY is not set (this Wayland session needs XWayland)")]
    [InlineData(":987", null, "no display: the X server does not answer (DISPLAY=:987)")]
    [InlineData("unix:987.0", "wayland-0", "(DISPLAY=unix:987.0)")]
    [InlineData("not a display", null, "(DISPLAY=not a display)")]
    [InlineData("127.0.0.1:987", null, "(DISPLAY=127.0.0.1:987)")]
    public void A_display_that_is_not_named_or_does_not_answer_is_reported_before_raylib_is_asked(string? x11, string? wayland, string reason)
    {
        string? why = DisplayProbe.WhyNoDisplay(x11, wayland);
        Assert.NotNull(why);
        // Only a fragment is compared, so a row can name just the part of the message that matters
        // to it.
        Assert.Contains(reason, why);
    }

    [Fact]
    public void The_display_the_tests_run_on_answers_with_and_without_its_screen_number()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // Without an X display there is nothing to ask, and the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return;
        Assert.Null(DisplayProbe.WhyNoDisplay(display, null));
        // Only a local name without a screen is extended, as ":1" to ":1.0".
        if (display.StartsWith(':') && !display.Contains('.')) Assert.Null(DisplayProbe.WhyNoDisplay(display + ".0", null));
    }
}
