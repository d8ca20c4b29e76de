using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The real game, killed: started again and again with its data folder in a scratch place, clicked through the menu
/// into the garage to buy robots, and killed at a random moment each time. After every kill the saved progress must
/// open, hold a balance the game could have written, and keep every robot owned before.
/// </summary>
public class KillDurabilityTests : GameTestBase
{
    private const int StartCoins = 20000;
    private const int ShortRounds = 24;

    /// <summary>The clicks of a purchase run, by button name, each with the wait after it (the screens slide and load).</summary>
    private static readonly (string name, int waitMs)[] Path =
    {
        ("Play Button", 900), ("Level Mode Card", 250), ("Next Button", 900), ("SUMMER CITY Card", 250), ("Next Button", 1400),
        ("Next Robot", 300), ("Buy Button", 250), ("Yes Button", 250), ("Great Button", 250),
        ("Next Robot", 300), ("Buy Button", 250), ("Yes Button", 250), ("Great Button", 250),
        ("Next Robot", 300), ("Buy Button", 250), ("Yes Button", 250), ("Great Button", 250),
    };

    private readonly ITestOutputHelper _out;

    public KillDurabilityTests(ITestOutputHelper output) => _out = output;

    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;

    /// <summary>
    /// Where each button of the path sits: the same menu is walked on the headless host, whose screen is the window's
    /// 1280 x 720, and each button's centre noted as it is clicked.
    /// </summary>
    private Vector2[] ButtonCentres()
    {
        PlayerPrefs.SetInt(MenuKeys.LevelPoints, StartCoins);
        GameScenes.RegisterAll();
        Host.LoadScene(MenuScene.Name);
        Assert.True(Host.RunUntil(() => GameObject.Find("Main Menu") is not null && GameObject.Find("Loading Screen") is null, 5f));
        Host.RunFrames(2);
        var at = new Vector2[Path.Length];
        for (int i = 0; i < Path.Length; i++)
        {
            string name = Path[i].name;
            Assert.True(Host.RunUntil(() => GameObject.Find(name)?.GetComponent<Selectable>() is { } s && s.IsInteractable(), 5f), $"'{name}' shows");
            Host.RunFrames(4);
            at[i] = GameObject.Find(name)!.GetComponent<Selectable>()!.screenRect.center;
            Keys.Click(at[i]);
            Host.RunFrames(3);
        }
        Assert.Equal(1, PlayerPrefs.GetInt("PlayerRobot3"));
        return at;
    }

    [GameProcessFact]
    public void The_saved_progress_survives_the_game_being_killed_at_random_moments_of_play_and_purchases()
    {
        Vector2[] centres = ButtonCentres();
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("CROWBOT_KILL_ROUNDS"), out int r) && r > 0 ? r : ShortRounds;
        int seed = 9091;
        var rng = new System.Random(seed);
        string home = System.IO.Path.Combine(PrefsFolder, "xdg");
        string folder = System.IO.Path.Combine(home, "crowbot");
        new PreferenceStore(folder).SetInt(MenuKeys.LevelPoints, StartCoins);

        int[] prices = MenuGarageScreen.Prices;
        var owned = new bool[prices.Length + 1];
        int clicks = 0, purchasesSeen = 0, backupsUsed = 0;
        var clock = Stopwatch.StartNew();
        for (int round = 0; round < rounds; round++)
        {
            int killAt = 300 + rng.Next(7000);
            using Process game = Start(home);
            try
            {
                string? window = WaitForWindow(game, 8000);
                Assert.True(window is not null, $"seed {seed}, round {round}: the game showed no window ({Tail(folder)})");
                var run = Stopwatch.StartNew();
                Thread.Sleep(700);
                for (int i = 0; i < Path.Length && run.ElapsedMilliseconds < killAt && !game.HasExited; i++)
                {
                    // Held across a few frames: a press and release inside one frame would be seen as no click at all.
                    Xdo($"mousemove --window {window} {centres[i].X:0} {centres[i].Y:0} sleep 0.05 mousedown 1 sleep 0.08 mouseup 1");
                    clicks++;
                    Thread.Sleep(Math.Min(Path[i].waitMs, (int)Math.Max(0, killAt - run.ElapsedMilliseconds)));
                }
                while (run.ElapsedMilliseconds < killAt && !game.HasExited) Thread.Sleep(20);
                Assert.False(game.HasExited, $"seed {seed}, round {round}: the game ended on its own ({Tail(folder)})");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }

            // The store must read, and only hold what the game wrote.
            string problem = "";
            var store = new PreferenceStore(folder);
            if (File.Exists(store.BackupPath) && !File.Exists(store.FilePath)) backupsUsed++;
            int coins = store.GetInt(MenuKeys.LevelPoints, -1);
            int paidForOwned = 0;
            for (int k = 1; k <= prices.Length; k++)
            {
                bool has = store.GetInt("PlayerRobot" + k) == 1;
                if (owned[k] && !has) problem += $" robot {k} was lost;";
                if (has && !owned[k]) purchasesSeen++;
                owned[k] |= has;
                if (has) paidForOwned += prices[k - 1];
            }
            if (!Reachable(StartCoins - coins, prices)) problem += $" {coins} coins is no balance the game writes;";
            // Granted-then-charged: a kill between the two saves may leave one robot unpaid, never coins paid for nothing.
            if (coins < StartCoins - paidForOwned) problem += $" {coins} coins with robots worth {paidForOwned} owned;";
            Assert.True(problem.Length == 0, $"seed {seed}, round {round}, killed at {killAt} ms:{problem}");
        }
        clock.Stop();
        _out.WriteLine($"kills: {rounds} rounds (seed {seed}) in {clock.Elapsed.TotalSeconds:0} s, {clicks} clicks, " +
                       $"{purchasesSeen} purchases saved, final balance {new PreferenceStore(folder).GetInt(MenuKeys.LevelPoints)}, " +
                       $"robots owned {owned.Count(o => o)}, reads from the backup {backupsUsed}");
        Assert.True(purchasesSeen > 0, "at least one purchase was saved between kills");
    }

    /// <summary>True when <paramref name="spent"/> is a sum of distinct robot prices (each robot is bought once).</summary>
    private static bool Reachable(int spent, int[] prices)
    {
        if (spent < 0) return false;
        for (int mask = 0; mask < 1 << prices.Length; mask++)
        {
            int sum = 0;
            for (int k = 0; k < prices.Length; k++) if ((mask & (1 << k)) != 0) sum += prices[k];
            if (sum == spent) return true;
        }
        return false;
    }

    private static Process Start(string dataHome)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(GameProcessFactAttribute.GameAssembly()!);
        info.ArgumentList.Add("--scene");
        info.ArgumentList.Add(MenuScene.Name);
        info.Environment["XDG_DATA_HOME"] = dataHome;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string? WaitForWindow(Process game, int timeoutMs)
    {
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < timeoutMs && !game.HasExited)
        {
            string found = Xdo($"search --pid {game.Id}").Trim();
            if (found.Length > 0) return found.Split('\n')[0].Trim();
            Thread.Sleep(100);
        }
        return null;
    }

    private static string Xdo(string args)
    {
        var info = new ProcessStartInfo(GameProcessFactAttribute.Xdotool()!, args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }

    private static string Tail(string folder)
    {
        string log = System.IO.Path.Combine(folder, "crowbot.log");
        if (!File.Exists(log)) return "no log";
        string[] lines = File.ReadAllLines(log);
        return string.Join(" | ", lines.Skip(Math.Max(0, lines.Length - 5)));
    }
}
