using System.Globalization;

namespace Crowbot;

/// <summary>
/// Flags for the durability runs and for checking the crash path, kept apart from the screenshot and start-scene
/// flags: <c>--autoplay SEED</c> lets the game play itself, <c>--autoplay-journal PATH</c> logs every value it saves,
/// <c>--crash-after FRAMES</c> fails on purpose after that many frames (0: while starting, once the saved progress and
/// the settings are open and before the window opens), and <c>--crash-screen-seconds S</c> closes the
/// crash screen by itself after S seconds (60 unless given; 0 waits for a key).
/// </summary>
internal sealed class ReliabilityOptions
{
    public int? AutoplaySeed { get; private set; }
    public string? Journal { get; private set; }
    public int CrashAfterFrames { get; private set; }
    public bool CrashWhileStarting { get; private set; }
    public float CrashScreenSeconds { get; private set; } = 60f;

    public static ReliabilityOptions Parse(string[] args)
    {
        var o = new ReliabilityOptions();
        for (int i = 0; i + 1 < args.Length; i++)
        {
            string next = args[i + 1];
            switch (args[i])
            {
                case "--autoplay" when int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed):
                    o.AutoplaySeed = seed;
                    break;
                case "--autoplay-journal":
                    o.Journal = next;
                    break;
                case "--crash-after" when int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0:
                    o.CrashAfterFrames = f;
                    o.CrashWhileStarting = f == 0;
                    break;
                case "--crash-screen-seconds" when float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0f:
                    o.CrashScreenSeconds = s;
                    break;
            }
        }
        return o;
    }
}
