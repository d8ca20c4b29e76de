using System.Diagnostics;
using Crowbot.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The real game, killed: started again and again with its data folder in a scratch place, playing by itself
/// (<c>--autoplay</c>: menus, the garage's purchases, levels and their completions), and killed with SIGKILL at a
/// random moment each time. The game journals every value just before the store writes it, so after each kill the
/// saved progress must open, and each of "LevelPoints", "LevelsDone", "FreeModeLevel" must hold the last value the
/// game journalled for it or the one before (the kill came between the journal line and the disk); no robot owned
/// before may be lost. It runs small, fast frames (a 480 x 270 window, a fixed frame time of 0.05 s, no sound) so
/// a round reaches the garage or a completion within seconds. CROWBOT_KILL_ROUNDS lengthens the run.
/// </summary>
public class KillDurabilityTests : GameTestBase
{
    private const int StartCoins = 20000;
    private const int ShortRounds = 8;
    private static readonly int RobotCount = Crowbot.Game.Scenes.MenuGarageScreen.Prices.Length;
    private static readonly string[] Tracked = { "LevelPoints", "LevelsDone", "FreeModeLevel", "CurrentLevel" };

    private readonly ITestOutputHelper _out;

    public KillDurabilityTests(ITestOutputHelper output) => _out = output;

    [GameProcessFact]
    public void The_saved_progress_survives_the_game_being_killed_at_random_moments_of_play_and_purchases()
    {
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("CROWBOT_KILL_ROUNDS"), out int r) && r > 0 ? r : ShortRounds;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CROWBOT_KILL_SEED"), out int s) ? s : 9091;
        var rng = new System.Random(seed);
        string home = Path.Combine(PrefsFolder, "xdg");
        string folder = Path.Combine(home, "crowbot");
        string journal = Path.Combine(PrefsFolder, "journal.txt");
        new PreferenceStore(folder).SetInt("LevelPoints", StartCoins);

        // Every value each key has held, in order: the seed's coins, then each line the game journalled.
        var written = new Dictionary<string, List<int>>();
        foreach (string key in Tracked) written[key] = new List<int> { key == "LevelPoints" ? StartCoins : 0 };
        int journalLines = 0;
        var owned = new bool[RobotCount + 1];
        int purchases = 0, completions = 0, unlocks = 0, fromBackup = 0;
        long killedAtTotal = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            int roundSeed = seed * 100 + round;
            // Half the rounds start at the main menu (the way to the garage), the rest straight in a level of either mode.
            int start = rng.Next(4);
            int killAfterMs = 2000 + rng.Next(rounds > ShortRounds ? 14000 : 7000);
            // On a slow machine short rounds may all end before anything is saved: then the last one starts at the menu
            // and plays until the garage or a completion has written, and is killed just after.
            bool untilSaved = round == rounds - 1 && purchases + completions == 0;
            if (untilSaved) start = 0;
            using Process game = Start(home, journal, roundSeed, start);
            var output = new System.Text.StringBuilder();
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            try
            {
                // The limit is for a game that never starts, not a measure of how quickly it does: a loaded machine
                // (the other tests run beside this one) can take many seconds to get the first scene going.
                Assert.True(WaitForLine(journal, "start=" + roundSeed, game, 60000),
                    $"seed {seed}, round {round}: the game did not start playing ({Tail(folder)}; {output})");
                if (untilSaved)
                {
                    Assert.True(WaitForSave(journal, game, 60000), $"seed {seed}, round {round}: nothing was saved in 60 s ({Tail(folder)})");
                    killAfterMs = rng.Next(300);
                }
                Thread.Sleep(killAfterMs);
                if (game.HasExited)
                    Assert.Fail($"seed {seed}, round {round}: the game ended on its own (exit {game.ExitCode}; {Tail(folder)}; {output})");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
            killedAtTotal += killAfterMs;

            // Read what the game journalled this round.
            string[] lines = File.ReadAllLines(journal);
            for (int i = journalLines; i < lines.Length; i++)
            {
                int eq = lines[i].IndexOf('=');
                if (eq <= 0 || !int.TryParse(lines[i].AsSpan(eq + 1), out int value)) continue;
                string key = lines[i][..eq];
                if (written.TryGetValue(key, out List<int>? list))
                {
                    if (key == "LevelPoints" && value > list[^1]) completions++;
                    if (key == "LevelsDone") unlocks++;
                    list.Add(value);
                }
                else if (key.StartsWith("PlayerRobot", StringComparison.Ordinal) && value == 1)
                {
                    purchases++;
                }
            }
            journalLines = lines.Length;

            // The store must read, and each value be one the game wrote: the last journalled, or the one before it.
            string problem = "";
            if (File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".bak")) && !File.Exists(Path.Combine(folder, PreferenceStore.FileName)))
                fromBackup++;
            var store = new PreferenceStore(folder);
            foreach (string damaged in Directory.GetFiles(folder, "*.damaged-*")) problem += $" the store found {Path.GetFileName(damaged)};";
            foreach (string key in Tracked)
            {
                List<int> list = written[key];
                int stored = store.GetInt(key);
                bool last = stored == list[^1];
                bool beforeLast = list.Count > 1 && stored == list[^2];
                if (!last && !beforeLast) problem += $" {key} is {stored}, the game last wrote {string.Join(", ", list.Skip(Math.Max(0, list.Count - 3)))};";
                // Whichever of the two it is, it is now the newest value for the next round.
                if (!last) list.Add(stored);
            }
            for (int k = 1; k <= RobotCount; k++)
            {
                bool has = store.GetInt("PlayerRobot" + k) == 1;
                if (owned[k] && !has) problem += $" robot {k} was lost;";
                owned[k] |= has;
            }
            if (store.GetInt("LevelPoints") < 0) problem += " the balance went below 0;";
            Assert.True(problem.Length == 0, $"seed {seed}, round {round}, killed {killAfterMs} ms into play:{problem}");
        }
        clock.Stop();
        int robots = 0;
        foreach (bool o in owned) if (o) robots++;
        _out.WriteLine($"kills: {rounds} (seed {seed}) in {clock.Elapsed.TotalSeconds:0} s, {killedAtTotal / Math.Max(1, rounds)} ms of play on " +
                       $"average; journalled {journalLines} lines: {purchases} purchases, {completions} paid completions, {unlocks} unlocks; " +
                       $"robots owned {robots}, final balance {new PreferenceStore(folder).GetInt("LevelPoints")}, " +
                       $"LevelsDone {new PreferenceStore(folder).GetInt("LevelsDone")}, opened from the backup {fromBackup}; failures 0");
        Assert.True(purchases + completions > 0, $"seed {seed}: in {rounds} rounds the game saved no purchase and no completion to kill");
    }

    private static Process Start(string dataHome, string journal, int seed, int start)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        string[] where = start switch
        {
            0 or 1 => new[] { "--scene", "Menu" },
            2 => new[] { "--scene", "Gameplay", "--mode", "0" },
            _ => new[] { "--scene", "Gameplay", "--mode", "1" },
        };
        foreach (string a in where) info.ArgumentList.Add(a);
        foreach (string a in new[] { "--autoplay", seed.ToString(), "--autoplay-journal", journal, "--width", "480", "--height", "270",
                     "--quality", "0", "--no-audio", "--fixed-dt", "0.05" })
            info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataHome, "config");
        // Its window opens on a display of its own, away from the window tests running beside it.
        ChildDisplay.Apply(info);
        return Process.Start(info)!;
    }

    private static bool WaitForLine(string path, string line, Process game, int timeoutMs)
    {
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < timeoutMs && !game.HasExited)
        {
            if (File.Exists(path))
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                string text = reader.ReadToEnd();
                if (text.Contains(line + "\n", StringComparison.Ordinal)) return true;
            }
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits for a purchase or a change of the balance in the journal.</summary>
    private static bool WaitForSave(string path, Process game, int timeoutMs)
    {
        var wait = Stopwatch.StartNew();
        int known = File.ReadAllLines(path).Length;
        while (wait.ElapsedMilliseconds < timeoutMs && !game.HasExited)
        {
            string[] lines;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var reader = new StreamReader(stream))
                lines = reader.ReadToEnd().Split('\n');
            for (int i = known; i < lines.Length; i++)
                if (lines[i].StartsWith("PlayerRobot", StringComparison.Ordinal) || lines[i].StartsWith("LevelPoints", StringComparison.Ordinal))
                    return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static string Tail(string folder)
    {
        string log = Path.Combine(folder, "crowbot.log");
        if (!File.Exists(log)) return "no log";
        string[] lines = File.ReadAllLines(log);
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 5)));
    }
}
