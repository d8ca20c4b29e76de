using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Hosting;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", "no display: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", null, "no display: the display server does not answer (DISPLAY=:987)")]
    [InlineData(null, "crowbot-no-such-wayland-987", "no display: the display server does not answer (WAYLAND_DISPLAY=crowbot-no-such-wayland-987)")]
    [InlineData(":987", "crowbot-no-such-wayland-987", "(DISPLAY=:987, WAYLAND_DISPLAY=crowbot-no-such-wayland-987)")]
    [InlineData("unix:987.0", null, "(DISPLAY=unix:987.0)")]
    [InlineData("not a display", null, "(DISPLAY=not a display)")]
    [InlineData("127.0.0.1:987", null, "(DISPLAY=127.0.0.1:987)")]
    public void A_display_that_is_not_named_or_does_not_answer_is_reported_before_raylib_is_asked(string? x11, string? wayland, string reason)
    {
        string? why = DisplayProbe.WhyNoDisplay(x11, wayland, Path.GetTempPath());
        Assert.NotNull(why);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_wayland_session_without_an_x_display_is_no_display_for_the_x11_only_window_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = Path.Combine(Path.GetTempPath(), "crowbot-wayland-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            using var compositor = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream,
                System.Net.Sockets.ProtocolType.Unspecified);
            compositor.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(dir, "wayland-0")));
            compositor.Listen(1);
            Assert.Contains("offers no X display (DISPLAY is not set)", DisplayProbe.WhyNoDisplay(null, "wayland-0", dir));
            Assert.Contains("(DISPLAY=:987 does not answer)", DisplayProbe.WhyNoDisplay(":987", "wayland-0", dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_display_the_tests_run_on_answers_with_and_without_its_screen_number()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return;
        Assert.Null(DisplayProbe.WhyNoDisplay(display, null));
        if (display.StartsWith(':') && !display.Contains('.')) Assert.Null(DisplayProbe.WhyNoDisplay(display + ".0", null));
    }
}
