namespace Crowbot.Platform.Core;

/// <summary>The window's size as the host reports it, and the display sleep setting.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;

    public static int height { get; set; } = 720;

    /// <summary>Physical pixels per layout pixel (2 on a high-DPI display).</summary>
    public static float scale { get; set; } = 1f;

    /// <summary><see cref="SleepTimeout.NeverSleep"/> keeps the screen saver off while the game runs.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}
