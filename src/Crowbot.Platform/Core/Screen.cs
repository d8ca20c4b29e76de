namespace Crowbot.Platform.Core;

/// <summary>The window's size as the host reports it, and the display sleep setting (each world's own).</summary>
public static class Screen
{
    private sealed class State
    {
        public int width = 1280;
        public int height = 720;
        public float scale = 1f;
        public int sleepTimeout = SleepTimeout.SystemSetting;
    }

    private static readonly WorldLocal<State> Current = new(static () => new State());

    public static int width
    {
        get => Current.Value.width;
        set => Current.Value.width = value;
    }

    public static int height
    {
        get => Current.Value.height;
        set => Current.Value.height = value;
    }

    /// <summary>Physical pixels per layout pixel (2 on a high-DPI display).</summary>
    public static float scale
    {
        get => Current.Value.scale;
        set => Current.Value.scale = value;
    }

    /// <summary><see cref="SleepTimeout.NeverSleep"/> keeps the screen saver off while the game runs.</summary>
    public static int sleepTimeout
    {
        get => Current.Value.sleepTimeout;
        set => Current.Value.sleepTimeout = value;
    }
}
