using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The window rows of the settings panel: window mode, vsync, the frame cap and pausing when the window loses focus.
/// Each choice goes to the window at once through <see cref="Display"/> and is saved in the player's settings file
/// straight away (they are single presses, not drags). The window-mode highlight follows the window, so F11 or
/// Alt+Enter pressed with the panel open shows up on it.
/// </summary>
public sealed class DisplaySettingMenu : Behaviour
{
    /// <summary>One highlight per <see cref="WindowMode"/>, in the enum's order.</summary>
    public GameObject[] windowHighlights = Array.Empty<GameObject>();

    /// <summary>One highlight per entry of <see cref="Settings.FrameCaps"/>.</summary>
    public GameObject[] frameCapHighlights = Array.Empty<GameObject>();

    public Text? vsyncText;

    public Text? focusPauseText;

    [NonSerialized] private WindowMode _shownMode = (WindowMode)(-1);

    // Without a settings file (tools, some tests) the choice still shows; the focus pause then keeps its default.
    [NonSerialized] private bool _pauseOnFocusLoss = true;

    /// <summary>What the window-mode row shows: the window itself when there is one, else the saved choice.</summary>
    public static WindowMode CurrentWindowMode() =>
        Display.HasWindow ? Display.WindowMode : Settings.Current?.WindowMode ?? Display.WindowMode;

    public static bool CurrentVSync() => Display.HasWindow ? Display.VSync : Settings.Current?.VSync ?? Display.VSync;

    public static int CurrentFrameCap() => Display.HasWindow ? Display.FrameCap : Settings.Current?.FrameCap ?? Display.FrameCap;

    public bool CurrentPauseOnFocusLoss() => Settings.Current?.PauseOnFocusLoss ?? _pauseOnFocusLoss;

    /// <summary>Windowed, borderless or fullscreen (0, 1, 2); anything else is logged and ignored.</summary>
    public void SetWindowMode(int mode)
    {
        var m = (WindowMode)mode;
        if (!Enum.IsDefined(m))
        {
            Debug.LogWarning("'" + name + "': there is no window mode " + mode + ".");
            return;
        }
        // Saved before the switch, so the host (which also remembers what F11 does) finds nothing left to write.
        if (Settings.Current is { } s && s.WindowMode != m)
        {
            s.WindowMode = m;
            s.Save();
        }
        Display.SetWindowMode(m);
        ShowWindowMode(CurrentWindowMode());
    }

    public void SetVSync(bool on)
    {
        if (Settings.Current is { } s && s.VSync != on)
        {
            s.VSync = on;
            s.Save();
        }
        Display.SetVSync(on);
        ShowToggle(vsyncText, on);
    }

    public void ToggleVSync() => SetVSync(!CurrentVSync());

    /// <summary>Caps the frame rate to <paramref name="framesPerSecond"/>, one of <see cref="Settings.FrameCaps"/> (0 uncapped); others are ignored.</summary>
    public void SetFrameCap(int framesPerSecond)
    {
        if (Array.IndexOf(Settings.FrameCaps, framesPerSecond) < 0)
        {
            Debug.LogWarning("'" + name + "': " + framesPerSecond + " is not one of the frame caps offered.");
            return;
        }
        if (Settings.Current is { } s && s.FrameCap != framesPerSecond)
        {
            s.FrameCap = framesPerSecond;
            s.Save();
        }
        Display.SetFrameCap(framesPerSecond);
        ShowFrameCap(framesPerSecond);
    }

    public void SetPauseOnFocusLoss(bool on)
    {
        _pauseOnFocusLoss = on;
        if (Settings.Current is { } s && s.PauseOnFocusLoss != on)
        {
            s.PauseOnFocusLoss = on;
            s.Save();
        }
        ShowToggle(focusPauseText, on);
    }

    public void TogglePauseOnFocusLoss() => SetPauseOnFocusLoss(!CurrentPauseOnFocusLoss());

    /// <summary>The caption of a frame-cap choice: "60", or "UNCAPPED" for 0.</summary>
    public static string FrameCapCaption(int framesPerSecond) =>
        framesPerSecond <= 0 ? "UNCAPPED" : framesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows every row as the window and the settings are now.</summary>
    public void Refresh()
    {
        ShowWindowMode(CurrentWindowMode());
        ShowToggle(vsyncText, CurrentVSync());
        ShowFrameCap(CurrentFrameCap());
        ShowToggle(focusPauseText, CurrentPauseOnFocusLoss());
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        WindowMode now = CurrentWindowMode();
        if (now != _shownMode) ShowWindowMode(now);
    }

    private void ShowWindowMode(WindowMode mode)
    {
        _shownMode = mode;
        for (int i = 0; i < windowHighlights.Length; i++)
            if (Alive(windowHighlights[i])) windowHighlights[i].SetActive(i == (int)mode);
    }

    private void ShowFrameCap(int framesPerSecond)
    {
        int at = Array.IndexOf(Settings.FrameCaps, framesPerSecond);
        for (int i = 0; i < frameCapHighlights.Length; i++)
            if (Alive(frameCapHighlights[i])) frameCapHighlights[i].SetActive(i == at);
    }

    private static void ShowToggle(Text? label, bool on)
    {
        if (label is not null && Alive(label)) label.text = on ? "ON" : "OFF";
    }
}
