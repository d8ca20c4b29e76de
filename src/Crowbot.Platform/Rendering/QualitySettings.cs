using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Graphics quality levels "Low", "Medium" and "High": how far renderers are drawn (the fog closes in to match, so
/// nothing is cut off in plain view), and at High the effects that cost the most: multisampling and the sun's shadow
/// map. Those two need a graphics card: on a software renderer, where every pixel is drawn by the CPU, multisampling
/// would cost three times the frame and the shadow map a second pass of the scene, so there High keeps the draw
/// distance and leaves them off. Blob shadows under actors and vehicles show at every level. Multisampling can
/// only change when the window is created, so it applies from the next start.
/// </summary>
public static class QualitySettings
{
    private static readonly string[] Names = { "Low", "Medium", "High" };
    private static readonly float[] DrawDistances = { 250f, 450f, 900f };
    private static readonly int[] Msaa = { 0, 0, 4 };
    private static readonly bool[] ShadowMaps = { false, false, true };
    private static readonly float[] LodBiases = { 0.6f, 0.8f, 1f };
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

    /// <summary>Renderers farther than this from the camera are culled, and the fog ends no farther.</summary>
    public static float drawDistance => DrawDistances[_level];

    /// <summary>Multiplies the distances at which meshes give way to their cheaper stand-ins (<see cref="Mesh.lod"/>): lower levels switch sooner.</summary>
    public static float lodBias => LodBiases[_level];

    /// <summary>Blob shadows are drawn under shadow casters at every level.</summary>
    public static bool shadows => true;

    /// <summary>Multisample count the window asks for at this level (0 or 4), for the renderer the window has.</summary>
    public static int antiAliasing => AntiAliasingFor(GraphicsDevice.renderer);

    /// <summary>
    /// The multisample count at this level for a window drawn by <paramref name="renderer"/> (a GL renderer string):
    /// none on a software renderer, and none when the renderer is not known yet (a first start), which is the safe
    /// guess: a graphics card only loses its smoothing until the next start, where a software renderer would run at a
    /// third of its rate.
    /// </summary>
    public static int AntiAliasingFor(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer) || GraphicsDevice.IsSoftwareRenderer(renderer)) return 0;
        return Msaa[_level];
    }

    /// <summary>Whether the sun casts a real shadow map at this level on the window's renderer (High, on a graphics card).</summary>
    public static bool shadowMap => ShadowMaps[_level] && GraphicsDevice.isKnown && !GraphicsDevice.isSoftware;

    /// <summary>What the level chooses for smoothing edges on <paramref name="renderer"/>, for the log.</summary>
    public static string DescribeAntiAliasing(string? renderer)
    {
        int samples = AntiAliasingFor(renderer);
        if (samples > 0) return samples + "x multisampling";
        if (GraphicsDevice.IsSoftwareRenderer(renderer)) return "none (a software renderer: multisampling would cost about three times the frame)";
        if (string.IsNullOrWhiteSpace(renderer)) return "none (renderer not known before the first window)";
        return "none at " + Names[_level];
    }

    /// <summary>Back to the highest level without raising the change event (test isolation).</summary>
    internal static void Reset() => _level = Names.Length - 1;
}
