using System.Collections.Concurrent;
using System.Text;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The scripted pilot's damage taken in each level it plays through, gathered over a run of the play-through
/// tests and written as a table when they are done: to <c>pilot-damage.txt</c> beside the test assembly (or the file
/// CROWBOT_PILOT_TABLE names), and to the console. A level that should be harder than the one before shows it here.
/// </summary>
public sealed class PilotDamageTable : IDisposable
{
    private readonly ConcurrentDictionary<int, (string name, float taken, float left, bool done, int objectives, int enemies, string forms, float seconds)> _rows = new();

    /// <summary>
    /// One level's row: its damage and health left, and, where the run gives them, its objectives, its enemies, the
    /// forms the pilot played it in and the seconds of play it took.
    /// </summary>
    public void Record(int level, string name, float taken, float left, bool done, int objectives = 0, int enemies = 0, string forms = "", float seconds = 0f) =>
        _rows[level] = (name, taken, left, done, objectives, enemies, forms, seconds);

    public string Format()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | name | objectives | enemies | played in | time | damage taken | health left | complete |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (int level in _rows.Keys.OrderBy(k => k))
        {
            var (name, taken, left, done, objectives, enemies, forms, seconds) = _rows[level];
            sb.AppendLine($"| {level + 1} | {name} | {objectives} | {enemies} | {forms} | {seconds:F0} s | {taken:F0} | {left:F0} | {(done ? "yes" : "no")} |");
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        if (_rows.IsEmpty) return;
        string table = Format();
        string path = Environment.GetEnvironmentVariable("CROWBOT_PILOT_TABLE") is { Length: > 0 } p
            ? p
            : Path.Combine(AppContext.BaseDirectory, "pilot-damage.txt");
        try
        {
            File.WriteAllText(path, table);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        Console.WriteLine("Pilot damage taken per level:" + Environment.NewLine + table);
    }
}
