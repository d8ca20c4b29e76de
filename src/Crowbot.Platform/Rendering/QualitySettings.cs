using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Graphics quality levels "Low", "Medium" and "High": how far renderers are drawn, whether blob
/// shadows show, and the multisampling the window asks for. Multisampling can only change when the
/// window is created, so it applies from the next start. Each world has its own level.
/// </summary>
public static class QualitySettings
{
    private sealed class State
    {
        public int level = Names.Length - 1;
        public Action<int>? changed;
    }

    private static readonly string[] Names = { "Low", "Medium", "High" };
    private static readonly float[] DrawDistances = { 250f, 450f, 900f };
    private static readonly bool[] Shadows = { false, true, true };
    private static readonly int[] Msaa = { 0, 0, 4 };
    private static readonly WorldLocal<State> Current = new(static () => new State());

    public static string[] names => (string[])Names.Clone();

    /// <summary>Raised with the new level after it changed (in the world it changed in).</summary>
    public static event Action<int>? qualityLevelChanged
    {
        add => Current.Value.changed += value;
        remove => Current.Value.changed -= value;
    }

    public static int GetQualityLevel() => Current.Value.level;

    /// <summary>Sets the level; an index outside the list is clamped into it and logged.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, Names.Length - 1);
        if (clamped != index) Debug.LogWarning("[render] quality level " + index + " does not exist; using " + Names[clamped]);
        State s = Current.Value;
        if (clamped == s.level) return;
        s.level = clamped;
        s.changed?.Invoke(clamped);
    }

    /// <summary>Renderers farther than this from the camera are culled.</summary>
    public static float drawDistance => DrawDistances[Current.Value.level];

    /// <summary>Whether blob shadows are drawn under shadow casters.</summary>
    public static bool shadows => Shadows[Current.Value.level];

    /// <summary>Multisample count the window asks for (0 or 4).</summary>
    public static int antiAliasing => Msaa[Current.Value.level];

    /// <summary>Multisample count of a level (clamped into the list), for a window made before any world.</summary>
    public static int AntiAliasingOf(int level) => Msaa[Math.Clamp(level, 0, Msaa.Length - 1)];
}
