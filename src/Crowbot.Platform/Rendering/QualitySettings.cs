using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Graphics quality levels "Low", "Medium" and "High": how far renderers are drawn, whether blob
/// shadows show, and the multisampling the window asks for. Multisampling can only change when the
/// window is created, so it applies from the next start.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] Names = { "Low", "Medium", "High" };
    private static readonly float[] DrawDistances = { 250f, 450f, 900f };
    private static readonly bool[] Shadows = { false, true, true };
    private static readonly int[] Msaa = { 0, 0, 4 };
    private static int _level = Names.Length - 1;

    public static string[] names => (string[])Names.Clone();

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? qualityLevelChanged;

    public static int GetQualityLevel() => _level;

    /// <summary>Sets the level; an index outside the list is clamped into it and logged.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Math.Clamp(index, 0, Names.Length - 1);
        if (clamped != index) Debug.LogWarning("[render] quality level " + index + " does not exist; using " + Names[clamped]);
        if (clamped == _level) return;
        _level = clamped;
        qualityLevelChanged?.Invoke(_level);
    }

    /// <summary>Renderers farther than this from the camera are culled.</summary>
    public static float drawDistance => DrawDistances[_level];

    /// <summary>Whether blob shadows are drawn under shadow casters.</summary>
    public static bool shadows => Shadows[_level];

    /// <summary>Multisample count the window asks for (0 or 4).</summary>
    public static int antiAliasing => Msaa[_level];

    /// <summary>Back to the highest level without raising the change event (test isolation).</summary>
    internal static void Reset() => _level = Names.Length - 1;
}
