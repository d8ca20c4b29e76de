using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Graphics quality levels "Low", "Medium" and "High": how far renderers are drawn (the fog closes in to match, so
/// nothing is cut off in plain view), how soon meshes give way to their far stand-ins, and at High the effects that
/// cost the most: multisampling and the sun's shadow map. Those two need a graphics card: on a software renderer,
/// where every pixel is drawn by the CPU, multisampling would cost three times the frame and the shadow map a second
/// pass of the scene, so there High keeps the draw distance and leaves them off. Blob shadows under actors and
/// vehicles show at every level. Multisampling can only change when the window is created, so it applies from the
/// next start. Each world has its own level.
/// </summary>
public static class QualitySettings
{
    private sealed class State
    {
        public int level = Names.Length - 1;
        public float renderScale = 1f;
        public Action<int>? changed;
    }

    private static readonly string[] Names = { "Low", "Medium", "High" };
    private static readonly float[] DrawDistances = { 250f, 450f, 900f };
    private static readonly int[] Msaa = { 0, 0, 4 };
    private static readonly bool[] ShadowMaps = { false, false, true };
    private static readonly float[] LodBiases = { 0.6f, 0.8f, 1f };
    private static readonly WorldLocal<State> Current = new(static () => new State());

    public static string[] names => (string[])Names.Clone();

    /// <summary>Raised with the new level after it changed (in the world it changed in).</summary>
    public static event Action<int>? QualityLevelChanged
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

    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;

    /// <summary>
    /// The share of the window's width and height the 3D view is drawn at (0.5 to 1; anything else is held to that
    /// range, and what is not a number counts as 1). Below 1 the view is drawn smaller and stretched over the window,
    /// which costs the pixels drawn, not the interface: the HUD is drawn at the window's own size over it.
    /// </summary>
    public static float renderScale
    {
        get => Current.Value.renderScale;
        set => Current.Value.renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, MaxRenderScale) : MaxRenderScale;
    }

    /// <summary>Renderers farther than this from the camera are culled, and the fog ends no farther.</summary>
    public static float drawDistance => DrawDistances[Current.Value.level];

    /// <summary>Multiplies the distances at which meshes give way to their cheaper stand-ins (<see cref="Mesh.lod"/>): lower levels switch sooner.</summary>
    public static float lodBias => LodBiases[Current.Value.level];

    /// <summary>Blob shadows are drawn under shadow casters at every level.</summary>
    public static bool shadows => true;

    /// <summary>Multisample count the window asks for at this level (0 or 4), for the renderer the window has.</summary>
    public static int antiAliasing => AntiAliasingFor(GraphicsDevice.renderer);

    /// <summary>The multisample count at this level for a window drawn by <paramref name="renderer"/> (see <see cref="AntiAliasingOf"/>).</summary>
    public static int AntiAliasingFor(string? renderer) => AntiAliasingOf(Current.Value.level, renderer);

    /// <summary>
    /// The multisample count of a level (clamped into the list) for a window drawn by <paramref name="renderer"/> (a GL
    /// renderer string), for a window made before any world: none on a software renderer, and none when the renderer
    /// is not known yet (a first start), which is the safe guess: a graphics card only loses its smoothing until the
    /// next start, where a software renderer would run at a third of its rate.
    /// </summary>
    public static int AntiAliasingOf(int level, string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer) || GraphicsDevice.IsSoftwareRenderer(renderer)) return 0;
        return Msaa[Math.Clamp(level, 0, Msaa.Length - 1)];
    }

    /// <summary>Whether the sun casts a real shadow map at this level on the window's renderer (High, on a graphics card).</summary>
    public static bool shadowMap => ShadowMaps[Current.Value.level] && GraphicsDevice.isKnown && !GraphicsDevice.isSoftware;

    /// <summary>What the level chooses for smoothing edges on <paramref name="renderer"/>, for the log.</summary>
    public static string DescribeAntiAliasing(string? renderer)
    {
        int samples = AntiAliasingFor(renderer);
        if (samples > 0) return samples + "x multisampling";
        if (GraphicsDevice.IsSoftwareRenderer(renderer)) return "none (a software renderer: multisampling would cost about three times the frame)";
        if (string.IsNullOrWhiteSpace(renderer)) return "none (renderer not known before the first window)";
        return "none at " + Names[Current.Value.level];
    }
}
