using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Level;

/// <summary>
/// Sets the scene's clock for what is played: a mission starts at its own hour with its own length of day, so it
/// does not fall into darkness unless it is meant to be played at night; free mode keeps a day a player can live
/// in (a game hour a minute).
/// </summary>
public static class LevelDay
{
    public const float FreeModeStartTime = 8f;
    public const float FreeModeDayLength = 24f;

    /// <summary>Puts the scene's day-night cycle (if it has one) at <paramref name="startTime"/> hours with days of <paramref name="dayLength"/> real minutes.</summary>
    public static void Apply(float startTime, float dayLength)
    {
        DayNightCycle? cycle = GameObject.FindObjectOfType<DayNightCycle>();
        if (!EngineObject.Alive(cycle)) return;
        DayNightPresets.SetDay(cycle!, dayLength, startTime);
    }
}
