/*
 * Tests the static Display in three situations: no window, a fake window that counts its changes,
 * and a headless host. Since Display keeps its state outside the test object, the constructor and
 * Dispose both attach null, so that no window or remembered value passes from one test to the
 * next. The captured log shows whether a request was reported as a warning, as a plain notice or
 * not at all.
 */
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Hosting;

/// <summary>The display facade: passes changes to the window when a host has one, remembers them when not, refuses nonsense.</summary>
public sealed class DisplayTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// Attaching null also resets remembered values to their defaults, as the detaching test below
    /// shows. The log capture already exists by now, because field initializers run before the
    /// constructor body.
    /// </summary>
    public DisplayTests() => Display.Attach(null);

    public void Dispose()
    {
        Display.Attach(null);
        _log.Dispose();
    }

    /// <summary>
    /// Stores what it is given and counts each setter call, so a request stopped by the facade
    /// shows as a count that did not move.
    /// </summary>
    private sealed class FakeWindow : IDisplayBackend
    {
        public WindowMode WindowMode { get; private set; }
        public bool VSync { get; private set; }
        /// <summary>
        /// Differs from the 0 that Display reports without a window, so reading 144 proves the
        /// value came from here.
        /// </summary>
        public int FrameCap { get; private set; } = 144;
        public int Changes { get; private set; }

        public void SetWindowMode(WindowMode mode)
        {
            WindowMode = mode;
            Changes++;
        }

        public void SetVSync(bool enabled)
        {
            VSync = enabled;
            Changes++;
        }

        public void SetFrameCap(int framesPerSecond)
        {
            FrameCap = framesPerSecond;
            Changes++;
        }
    }

    [Fact]
    public void Without_a_window_changes_are_remembered_refused_as_done_and_logged_once()
    {
        Assert.False(Display.HasWindow);
        Assert.Equal((WindowMode.Windowed, true, 0), (Display.WindowMode, Display.VSync, Display.FrameCap));

        // False here means that no window was changed; the value is kept all the same, as the
        // comparison below shows.
        Assert.False(Display.SetWindowMode(WindowMode.Fullscreen));
        Assert.False(Display.SetVSync(false));
        Assert.False(Display.SetFrameCap(30));

        Assert.Equal((WindowMode.Fullscreen, false, 30), (Display.WindowMode, Display.VSync, Display.FrameCap));
        // Three requests give one notice, and it is not a warning: running without a window is a
        // normal state.
        Assert.Equal(1, _log.Count("Display: no window"));
        Assert.Equal(0, _log.Count("[warn]"));
    }

    [Fact]
    public void With_a_window_every_change_goes_to_it_and_the_values_are_read_from_it()
    {
        var window = new FakeWindow();
        Display.Attach(window);

        Assert.True(Display.HasWindow);
        Assert.Equal(144, Display.FrameCap);
        // The fake starts with vsync off while the facade's own default is on, so this too can
        // only come from the window.
        Assert.False(Display.VSync);
        Assert.True(Display.SetWindowMode(WindowMode.Borderless));
        Assert.True(Display.SetVSync(true));
        Assert.True(Display.SetFrameCap(0));

        Assert.Equal(3, window.Changes);
        Assert.Equal((WindowMode.Borderless, true, 0), (Display.WindowMode, Display.VSync, Display.FrameCap));
        Assert.Equal(0, _log.Count("Display:"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mode_that_does_not_exist_or_a_cap_not_offered_is_refused_with_a_warning_and_changes_nothing(bool withWindow)
    {
        // In the run without a window the fake is never attached and its count stays 0 anyway;
        // there the unchanged mode and cap carry the check.
        var window = new FakeWindow();
        if (withWindow) Display.Attach(window);
        WindowMode mode = Display.WindowMode;
        int cap = Display.FrameCap;

        // C# lets any integer be cast to an enum, so the facade has to check the value itself.
        Assert.False(Display.SetWindowMode((WindowMode)7));
        Assert.False(Display.SetFrameCap(59));
        Assert.False(Display.SetFrameCap(-1));

        Assert.Equal(mode, Display.WindowMode);
        Assert.Equal(cap, Display.FrameCap);
        Assert.Equal(0, window.Changes);
        // Each refusal is logged, unlike the notice about a missing window, which appears once.
        Assert.Equal(3, _log.Count("[warn] Display:"));
    }

    [Fact]
    public void Every_offered_cap_is_accepted()
    {
        var window = new FakeWindow();
        Display.Attach(window);
        // Walks the list in Settings, so a cap added there is tested without a change here.
        foreach (int cap in Settings.FrameCaps)
        {
            Assert.True(Display.SetFrameCap(cap));
            Assert.Equal(cap, window.FrameCap);
        }
    }

    [Fact]
    public void Detaching_another_window_keeps_the_current_one_and_detaching_it_forgets_what_was_remembered()
    {
        var first = new FakeWindow();
        var second = new FakeWindow();
        Display.Attach(first);
        Display.Attach(second);

        // Detaching goes by identity: a window that closes late cannot remove the one that
        // replaced it.
        Display.Detach(first);
        Assert.Same(second, Display.Backend);

        Display.Detach(second);
        Assert.Null(Display.Backend);
        // Remembers 60 with no window attached; attaching null must then bring the cap back to 0.
        Assert.False(Display.SetFrameCap(60));
        Display.Attach(null);
        Assert.Equal(0, Display.FrameCap);
    }

    [Fact]
    public void A_headless_host_has_no_window_to_change_and_a_change_there_does_not_throw()
    {
        // A window is attached first, so the checks show that a new headless host does not inherit
        // it.
        Display.Attach(new FakeWindow());
        using var host = new HeadlessHost();

        Assert.False(Display.HasWindow);
        Assert.False(Display.SetWindowMode(WindowMode.Fullscreen));
        host.RunFrames(2);
        Assert.Equal(WindowMode.Fullscreen, Display.WindowMode);
        Assert.Equal(1, _log.Count("Display: no window"));
    }
}
