using Crowbot.Platform.Core;

namespace Crowbot.Game.Level;

/// <summary>
/// The mission dialogs the player has already confirmed in this run, by level and objective. A restarted level
/// shows such a briefing whole at once and says it may be skipped, instead of typing it out again. Like the menu's
/// selections it lasts for the run (the world), not across runs.
/// </summary>
public static class BriefingsRead
{
    private static readonly WorldLocal<HashSet<(int level, int objective)>> Read = new(static () => new HashSet<(int, int)>());

    public static void Mark(int level, int objective) => Read.Value.Add((level, objective));

    public static bool WasRead(int level, int objective) => Read.Value.Contains((level, objective));

    /// <summary>Forgets every briefing (a fresh run).</summary>
    public static void Clear() => Read.Value.Clear();
}
