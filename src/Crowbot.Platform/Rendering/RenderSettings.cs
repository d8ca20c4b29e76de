using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>The running world's sky, ambient light and fog. Reset to the defaults when a scene is unloaded.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Material? skybox;
        public Color ambientSkyColor, ambientGroundColor, fogColor;
        public float ambientIntensity, fogStartDistance, fogEndDistance;
        public bool fog;
        public Light? sun;

        public State() => Reset();

        public void Reset()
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

    private static readonly WorldLocal<State> Current = new(static () => new State());

    private static State S => Current.Value;

    /// <summary>The sky material (shader <see cref="ShaderKind.Skybox"/>, colours "_SkyTint" and "_GroundColor").</summary>
    public static Material? skybox
    {
        get => S.skybox;
        set => S.skybox = value;
    }

    /// <summary>Ambient light from above (and the flat ambient colour).</summary>
    public static Color ambientSkyColor
    {
        get => S.ambientSkyColor;
        set => S.ambientSkyColor = value;
    }

    /// <summary>Ambient light from below.</summary>
    public static Color ambientGroundColor
    {
        get => S.ambientGroundColor;
        set => S.ambientGroundColor = value;
    }

    public static float ambientIntensity
    {
        get => S.ambientIntensity;
        set => S.ambientIntensity = value;
    }

    public static Color ambientLight
    {
        get => ambientSkyColor;
        set => ambientSkyColor = value;
    }

    public static bool fog
    {
        get => S.fog;
        set => S.fog = value;
    }

    public static Color fogColor
    {
        get => S.fogColor;
        set => S.fogColor = value;
    }

    public static float fogStartDistance
    {
        get => S.fogStartDistance;
        set => S.fogStartDistance = value;
    }

    public static float fogEndDistance
    {
        get => S.fogEndDistance;
        set => S.fogEndDistance = value;
    }

    /// <summary>The directional light treated as the sun; when unset, the brightest directional light.</summary>
    public static Light? sun
    {
        get => S.sun;
        set => S.sun = value;
    }

    public static void Reset() => S.Reset();
}
