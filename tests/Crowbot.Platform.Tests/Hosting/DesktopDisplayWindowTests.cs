/*
 * Changes a real window through the static Display and checks the outcome on the host, on Screen
 * or in raylib's own window state. Every test takes its 320 by 180 host from SharedWindow, so a
 * setting left behind would reach whichever test comes next; the finally blocks put it back even
 * when an assertion fails. After a change a few frames run before anything is timed or measured,
 * so that the window has taken it up.
 */
using System.Diagnostics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;
using Crowbot.Platform.Tests.Rendering;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Platform.Tests.Hosting;

/// <summary>The desktop host behind the display facade, in a real window: the mode, vsync and the frame cap change while it runs.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopDisplayWindowTests
{
    /// <summary>
    /// Carries the measured times into the test's output, where they can be read even when the test
    /// passes.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public DesktopDisplayWindowTests(ITestOutputHelper output) => _output = output;

    [WindowFact]
    public void The_host_is_the_display_of_its_world()
    {
        DesktopHost host = SharedWindow.Acquire(320, 180);
        Assert.Same(host, Display.Backend);
        Assert.True(Display.HasWindow);
        Assert.Equal(WindowMode.Windowed, Display.WindowMode);
    }

    [WindowFact]
    public void A_frame_cap_set_through_the_display_paces_the_frames_and_uncapped_lifts_it()
    {
        DesktopHost host = SharedWindow.Acquire(320, 180);
        try
        {
            Assert.True(Display.SetFrameCap(30));
            Assert.Equal(30, host.FrameCap);
            // Two frames outside the clock keep the change of cap itself out of the measurement.
            host.RunFrames(2);
            var clock = Stopwatch.StartNew();
            host.RunFrames(15);
            double capped = clock.Elapsed.TotalSeconds;
            // 15 frames at 30 per second cannot take less than half a second (less a little for the first frame's wait).
            Assert.True(capped >= 0.45, "15 frames capped at 30 fps took " + capped.ToString("0.000") + " s");

            Assert.True(Display.SetFrameCap(0));
            Assert.Equal(0, host.FrameCap);
            host.RunFrames(2);
            clock.Restart();
            host.RunFrames(15);
            double uncapped = clock.Elapsed.TotalSeconds;
            _output.WriteLine("15 frames: capped at 30 fps " + capped.ToString("0.000") + " s, uncapped " + uncapped.ToString("0.000") + " s");
            // Compared only with the capped run, so no particular speed is demanded of the
            // machine.
            Assert.True(uncapped < capped, "uncapped " + uncapped.ToString("0.000") + " s, capped " + capped.ToString("0.000") + " s");
        }
        finally
        {
            host.SetFrameCap(0);
        }
    }

    [WindowFact]
    public void Vsync_turns_on_and_off_in_the_open_window()
    {
        DesktopHost host = SharedWindow.Acquire(320, 180);
        try
        {
            // Relies on vsync being off on arrival, which is why the finally block below switches
            // it off again.
            Assert.False(host.VSync);
            Assert.True(Display.SetVSync(true));
            // Asks raylib directly, so a facade that merely remembered the request would not pass.
            Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));
            Assert.True(Display.VSync);
            host.RunFrames(2);
            var clock = Stopwatch.StartNew();
            host.RunFrames(30);
            double on = clock.Elapsed.TotalSeconds;
            Assert.True(Display.SetVSync(false));
            Assert.False(Raylib.IsWindowState(ConfigFlags.VSyncHint));
            Assert.False(Display.VSync);
            host.RunFrames(2);
            clock.Restart();
            host.RunFrames(30);
            // Reported, not asserted: a virtual display has no refresh for the swap to wait on.
            _output.WriteLine("30 frames: vsync on " + on.ToString("0.000") + " s, off " + clock.Elapsed.TotalSeconds.ToString("0.000") + " s");
        }
        finally
        {
            host.SetVSync(false);
        }
    }

    [WindowFact]
    public void Borderless_and_fullscreen_cover_the_monitor_and_windowed_brings_the_old_size_back()
    {
        DesktopHost host = SharedWindow.Acquire(320, 180);
        try
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            // Borderless comes twice so that three changes are covered: from windowed, from
            // borderless to fullscreen, and from fullscreen back to borderless.
            foreach (WindowMode mode in new[] { WindowMode.Borderless, WindowMode.Fullscreen, WindowMode.Borderless })
            {
                Assert.True(Display.SetWindowMode(mode));
                // The window system may take a moment to resize the window, so the size is read
                // only after some frames.
                host.RunFrames(3);
                Assert.Equal(mode, host.WindowMode);
                Assert.Equal((mw, mh), (Screen.width, Screen.height));
            }

            Assert.True(Display.SetWindowMode(WindowMode.Windowed));
            host.RunFrames(3);
            Assert.Equal(WindowMode.Windowed, host.WindowMode);
            // The size to return to is the one from before the first switch, not that of the last
            // covering mode.
            Assert.Equal((320, 180), (Screen.width, Screen.height));
        }
        finally
        {
            // Leaves the covering mode first, then sets the size for the plain window, and runs a
            // frame so the next test finds both settled.
            host.SetWindowMode(WindowMode.Windowed);
            host.SetWindowSize(320, 180);
            host.RunFrames(1);
        }
    }
}
