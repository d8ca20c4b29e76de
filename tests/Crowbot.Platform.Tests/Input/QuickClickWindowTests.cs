/*
 * Sends a real mouse click through the X server and checks that the input facade reports it as
 * pressed, held and released once each. FakeInput posts the events over its own X connection, and
 * ButtonProbe counts in its Update what the facade says in each frame. The window must have the
 * focus and the pointer must be over it before the click, otherwise the events go to some other
 * window.
 */
using System.Runtime.InteropServices;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Tests.Rendering;
using Raylib_cs;
using Xunit;
using PlatformInput = Crowbot.Platform.Input.Input;

namespace Crowbot.Platform.Tests.Input;

/// <summary>
/// Clicks sent through the X server's test extension, as tools like xdotool send them: the press and the release
/// reach the window together, between two frames.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuickClickWindowTests
{
    [WindowFact]
    public void A_click_pressed_and_released_between_two_frames_is_down_for_exactly_one_frame()
    {
        DesktopHost host = SharedWindow.Acquire(320, 180);
        using var xtest = FakeInput.Open();
        Raylib.SetWindowFocused();
        var at = Raylib.GetWindowPosition();
        // The test extension takes screen coordinates, so the window's position is added to its
        // centre, 160 by 90 in a window of 320 by 180.
        xtest.MovePointer((int)at.X + 160, (int)at.Y + 90);
        host.RunFrames(3);
        // Made only after the pointer has moved, with two frames to get its updates going before
        // the click.
        var probe = new GameObject("probe").AddComponent<ButtonProbe>();
        host.RunFrames(2);
        Assert.True(Raylib.IsWindowFocused(), "the test window has no focus, so no click can reach it");

        // X numbers the left button 1, while the facade calls it 0.
        xtest.Click(1);
        // Both events are queued for the window before the next frame polls them.
        Thread.Sleep(50);
        // More frames than the click needs, so a button that stuck or was reported twice would
        // raise the counts.
        host.RunFrames(4);

        Assert.Equal(1, probe.downs);
        Assert.Equal(1, probe.framesHeld);
        Assert.Equal(1, probe.ups);
    }

    private sealed class ButtonProbe : Behaviour
    {
        public int downs, ups, framesHeld;

        protected override void Update()
        {
            if (PlatformInput.GetMouseButtonDown(0)) downs++;
            if (PlatformInput.GetMouseButton(0)) framesHeld++;
            if (PlatformInput.GetMouseButtonUp(0)) ups++;
        }
    }

    /// <summary>The X test extension on a connection of the test's own.</summary>
    private sealed class FakeInput : IDisposable
    {
        private IntPtr _display;

        public static FakeInput Open()
        {
            // A null name makes Xlib use the DISPLAY variable, the one the message below prints.
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            Assert.True(d != IntPtr.Zero, "cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
            Assert.True(XTestQueryExtension(d, out _, out _, out _, out _), "the X server has no XTEST extension");
            return new FakeInput { _display = d };
        }

        public void MovePointer(int x, int y)
        {
            // Screen -1 means the screen the pointer is on. Xlib buffers requests, so without the
            // flush the move could stay in this process.
            _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
            _ = XFlush(_display);
        }

        public void Click(uint button)
        {
            // Press and release go out with no delay and one flush, which lets both arrive between
            // two frames.
            _ = XTestFakeButtonEvent(_display, button, true, 0);
            _ = XTestFakeButtonEvent(_display, button, false, 0);
            _ = XFlush(_display);
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) _ = XCloseDisplay(_display);
            // Cleared so that a second Dispose does not close the same connection again.
            _display = IntPtr.Zero;
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        /// <summary>
        /// A bool is marshalled as four bytes by default, which matches Xlib's int-sized Bool.
        /// </summary>
        [DllImport("libXtst.so.6")] private static extern bool XTestQueryExtension(IntPtr d, out int ev, out int err, out int major, out int minor);
        /// <summary>
        /// The delay is a C unsigned long, as wide as a pointer on Linux, hence nuint.
        /// </summary>
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr d, uint button, bool press, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, nuint delay);
    }
}
