using Crowbot.Game.City.Plan;
using Crowbot.Game.Level.Content;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes;

/// <summary>
/// The level file as the menu and the Gameplay scene read it: checked against the city the levels are played in, with
/// every fault written to the log (the file, the level, the objective and the field). A bad level costs that level
/// alone; only a file that cannot be read as a list of levels gives none.
/// </summary>
public static class GameLevels
{
    /// <summary>The ground of <paramref name="city"/>, streets included, as the level file's spawn check takes it.</summary>
    public static LevelArea AreaOf(CityLayout city)
    {
        RectXZ b = city.Bounds;
        return new LevelArea(b.MinX, b.MinZ, b.MaxX, b.MaxZ);
    }

    /// <summary>The shipped levels, or null when the file cannot be read at all; <paramref name="who"/> starts each log line.</summary>
    public static LevelFile? Load(string who, LevelArea city)
    {
        LevelFile file;
        try
        {
            file = LevelFileReader.Load(LevelFileReader.ContentPath, city);
        }
        catch (LevelContentException e)
        {
            Debug.LogError(who + ": no level can be played: " + e.Message);
            return null;
        }
        for (int k = 0; k < file.levels.Count; k++)
        {
            if (file.levels[k].loadError is { } why) Debug.LogError(who + ": level " + (k + 1) + " cannot be played: " + why);
        }
        return file;
    }
}
