using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The settings panel's rows for the picture and the crowd: the render scale (the 3D view drawn at 50-100 % of the
/// window and stretched over it, the HUD at full size), the frame-rate counter (also on F3), the monitor mode exclusive
/// fullscreen uses (from the monitor's own list), and the crowd density. Each applies at once and is saved.
/// </summary>
public sealed class VideoSettingMenu : Behaviour
{
    /// <summary>The label of the fullscreen size button, rewritten after each press.</summary>
    public Text? fullscreenText;

    public static float CurrentRenderScale() => QualitySettings.renderScale;

    public void SetRenderScale(float scale)
    {
        QualitySettings.renderScale = scale;
        if (Settings.Current is { } s && MathF.Abs(s.RenderScale - QualitySettings.renderScale) > 1e-4f)
        {
            s.RenderScale = QualitySettings.renderScale;
            s.Save();
        }
    }

    public static bool CurrentFrameRate() => Display.ShowFrameRate;

    public void SetFrameRate(bool on)
    {
        Display.ShowFrameRate = on;
        if (Settings.Current is { } s && s.ShowFrameRate != on)
        {
            s.ShowFrameRate = on;
            s.Save();
        }
    }

    /// <summary>What the fullscreen size button says: the chosen mode, or the monitor's own.</summary>
    public static string FullscreenCaption()
    {
        var (w, h) = Display.FullscreenSize;
        return w > 0 && h > 0 ? w + " x " + h : "MONITOR'S OWN";
    }

    /// <summary>Steps to the next of the monitor's modes, smallest after largest, then back to the monitor's own.</summary>
    public void NextFullscreenSize()
    {
        IReadOnlyList<MonitorMode> modes = MonitorModes.List();
        var (w, h) = Display.FullscreenSize;
        int at = -1;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i].Width == w && modes[i].Height == h) at = i;
        MonitorMode next = at + 1 < modes.Count ? modes[at + 1] : default;
        if (!Display.SetFullscreenSize(next.Width, next.Height)) Display.SetFullscreenSize(0, 0);
        var (nw, nh) = Display.FullscreenSize;
        if (Settings.Current is { } s && (s.FullscreenWidth != nw || s.FullscreenHeight != nh))
        {
            s.FullscreenWidth = nw;
            s.FullscreenHeight = nh;
            s.Save();
        }
        if (fullscreenText is not null) fullscreenText.text = FullscreenCaption();
    }

    public static int CurrentCrowd() => CrowdDensity.CurrentSetting;

    /// <summary>Chooses crowd density <paramref name="index"/> (Normal, High, Very high); a running level's crowd follows at once.</summary>
    public void SetCrowd(int index)
    {
        index = Math.Clamp(index, 0, Settings.CrowdMultipliers.Length - 1);
        if (Settings.Current is { } s && s.CrowdDensity != index)
        {
            s.CrowdDensity = index;
            s.Save();
        }
        CrowdDensity.ApplySetting();
    }
}
