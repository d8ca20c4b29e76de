using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// How far night has come in the running scene, 0 by day to 1 in full night, as the night lights of the city set it
/// each frame: what lights up by itself at night (vehicle lamps, their beams on the road) reads it here. 0 in a scene
/// without a day and night.
/// </summary>
public static class NightLight
{
    private static readonly WorldLocal<float> Level = new();

    public static float level
    {
        get => Level.Value;
        set => Level.Value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
