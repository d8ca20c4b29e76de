using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>The scene's sky, ambient light and fog. Reset to the defaults when a scene is unloaded.</summary>
public static class RenderSettings
{
    /// <summary>The sky material (shader <see cref="ShaderKind.Skybox"/>, colours "_SkyTint" and "_GroundColor").</summary>
    public static Material? skybox { get; set; }

    /// <summary>Ambient light from above (and the flat ambient colour).</summary>
    public static Color ambientSkyColor { get; set; }

    /// <summary>Ambient light from below.</summary>
    public static Color ambientGroundColor { get; set; }

    public static float ambientIntensity { get; set; }

    public static Color ambientLight
    {
        get => ambientSkyColor;
        set => ambientSkyColor = value;
    }

    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }

    /// <summary>The directional light treated as the sun; when unset, the brightest directional light.</summary>
    public static Light? sun { get; set; }

    static RenderSettings() => Reset();

    public static void Reset()
    {
        skybox = null;
        ambientSkyColor = new Color(0.45f, 0.5f, 0.58f);
        ambientGroundColor = new Color(0.24f, 0.22f, 0.2f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.62f, 0.68f, 0.74f);
        fogStartDistance = 60f;
        fogEndDistance = 400f;
        sun = null;
    }
}
