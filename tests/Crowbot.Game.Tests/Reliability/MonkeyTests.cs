using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A monkey at the keyboard and mouse from a fresh save: random keys, random clicks and presses of random shown
/// buttons through the splash, every menu screen and the Gameplay scene. A seeded share of its moves has a purpose:
/// on through the menus, buy the cheapest robot the coins cover in the garage, and in a level finish what the
/// objective asks (walk into its place, knock out its enemies), so levels are completed and paid and robots bought
/// while everything else is random, and the coin check (a change is a level reward or a garage price, nothing else)
/// is really exercised. Now and then it stops and takes the way home (whatever is open closed first, then the pause
/// screen's Home), and the main menu must come back within a bounded time. The seed is printed with every failure so
/// the run replays exactly; CROWBOT_FUZZ_SEED and CROWBOT_FUZZ_FRAMES change it.
/// </summary>
public class MonkeyTests : GameTestBase
{
    private const int ShortFrames = 3000;
    private const int HomeEvery = 500;
    /// <summary>Gameplay frames cost far more than menu frames: past this many the monkey goes home early.</summary>
    private const int GameplayFramesPerVisit = 200;
    /// <summary>A visit where the monkey means to finish the level (one in two, seeded) may last this long.</summary>
    private const int PlayingFramesPerVisit = 1500;
    /// <summary>The share of purposeful moves in such a visit: enough to get through the briefings, objectives and fades.</summary>
    private const double PlayingPurposeShare = 0.25;
    /// <summary>The share of purposeful moves on the way from the main menu to a level, when the monkey sets out for one.</summary>
    private const double JourneyPurposeShare = 0.4;
    /// <summary>A way to a level that has not got there in this many frames is given up.</summary>
    private const int JourneyFrames = 2500;
    /// <summary>The share of purposeful moves in a garage visit meant to buy: page to the robot, buy, confirm.</summary>
    private const double ShoppingPurposeShare = 0.5;
    private const float HomeWithinSeconds = 25f;
    /// <summary>The share of frames with a purposeful move.</summary>
    private const double PurposeShare = 0.05;

    private static readonly Key[] Keys =
    {
        Key.Escape, Key.Enter, Key.Tab, Key.Space, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow,
        Key.W, Key.A, Key.S, Key.D, Key.J, Key.K, Key.E, Key.F, Key.R, Key.H, Key.C, Key.LeftShift, Key.Backspace,
        Key.Q, Key.Z, Key.F11,
    };

    private readonly ITestOutputHelper _out;
    private readonly List<Selectable> _shown = new();
    private System.Random _rng = null!;
    private int _seed;
    private int _frame;
    private int _coins;

    public MonkeyTests(ITestOutputHelper output) : base(1f / 32f) => _out = output;

    private ScriptedInputBackend Input => Host.World.GetSystem<InputSystem>().Scripted;

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out int v) && v > 0 ? v : fallback;

    private static string SceneName => SceneManager.activeScene.name;

    private static bool AtMainMenu() =>
        SceneName == MenuScene.Name && GameObject.Find("Main Menu") is not null &&
        GameObject.Find("Loading Screen") is null && GameObject.Find("Exit Panel") is null;

    [Fact]
    public void Random_keys_and_clicks_never_throw_never_strand_the_player_and_never_mint_coins()
    {
        _seed = EnvInt("CROWBOT_FUZZ_SEED", 424242);
        int frames = EnvInt("CROWBOT_FUZZ_FRAMES", ShortFrames);
        _rng = new System.Random(_seed);
        GameScenes.RegisterAll();
        _coins = PlayerPrefs.GetInt(MenuKeys.LevelPoints);
        Assert.Equal(0, _coins);

        var clock = Stopwatch.StartNew();
        int actions = 0, purposeful = 0, homes = 0, gameplayVisits = 0, gameplayFrames = 0, longestHome = 0;
        var scenesSeen = new HashSet<string>();
        var screensSeen = new HashSet<string>();
        int inGameplay = 0;
        bool playing = false, shopping = false, wasInGarage = false, journey = false, wasAtMain = false;
        int journeyStart = 0;
        try
        {
            Host.LoadScene(SplashScene.Name);
            for (_frame = 0; _frame < frames; _frame++)
            {
                double roll = _rng.NextDouble();
                // Back at the main menu, one time in two the monkey sets out for a level on purpose.
                bool atMain = AtMainMenu();
                if (atMain && !wasAtMain)
                {
                    journey = _rng.Next(2) == 0;
                    journeyStart = _frame;
                }
                wasAtMain = atMain;
                if (journey && _frame - journeyStart > JourneyFrames) journey = false;
                double purpose = playing && SceneName == GameplayScene.Name ? PlayingPurposeShare
                    : shopping && GameObject.Find("Garage") is not null ? ShoppingPurposeShare
                    : journey && SceneName == MenuScene.Name ? JourneyPurposeShare : PurposeShare;
                if (roll < purpose)
                {
                    if (Purpose()) purposeful++;
                }
                else if (roll < purpose + 0.35)
                {
                    Act();
                    actions++;
                }
                Step();
                scenesSeen.Add(SceneName);
                NoteScreens(screensSeen);
                // In the garage with coins enough for a robot, one visit in two is a visit to buy.
                bool inGarage = SceneName == MenuScene.Name && GameObject.Find("Garage") is not null;
                if (inGarage && !wasInGarage) shopping = CanAfford() && _rng.Next(2) == 0;
                wasInGarage = inGarage;
                if (SceneName == GameplayScene.Name)
                {
                    if (inGameplay++ == 0)
                    {
                        gameplayVisits++;
                        playing = journey || _rng.Next(2) == 0;
                        journey = false;
                    }
                    gameplayFrames++;
                }
                else
                {
                    inGameplay = 0;
                    playing = false;
                }
                // A visit meant to finish its level, or the way to one, is not cut short by the regular walk home.
                bool homeTime = _frame > 0 && _frame % HomeEvery == 0 && !(playing && inGameplay > 0) && !journey;
                if (homeTime || inGameplay > (playing ? PlayingFramesPerVisit : GameplayFramesPerVisit))
                {
                    longestHome = Math.Max(longestHome, GoHome());
                    homes++;
                    inGameplay = 0;
                }
            }
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Xunit.Sdk.XunitException($"seed {_seed}, frame {_frame}, scene {SceneName}: {e}");
        }
        clock.Stop();
        _out.WriteLine($"monkey: seed {_seed}, {frames} frames ({_frame} run) in {clock.Elapsed.TotalSeconds:0.0} s wall; " +
                       $"random actions {actions}, purposeful {purposeful}, ways home {homes} (longest {longestHome} frames), " +
                       $"Gameplay visits {gameplayVisits} ({gameplayFrames} frames); coin check: balance read {_coinReads} times, " +
                       $"{_rewards} rewards and {_purchases} purchases checked, final balance {_coins}; scenes {string.Join("/", scenesSeen)}, " +
                       $"screens {string.Join("/", screensSeen)}");
        Assert.True(gameplayVisits > 0, $"seed {_seed}: the monkey never reached the Gameplay scene");
        Assert.True(_rewards > 0, $"seed {_seed}: no level was completed, so no reward was checked");
        if (frames >= LongFrames) Assert.True(_purchases > 0, $"seed {_seed}: {frames} frames bought no robot, so no price was checked");
    }

    /// <summary>From this many frames on, a run must also have bought a robot.</summary>
    private const int LongFrames = 20000;

    private int _coinReads, _rewards, _purchases;

    /// <summary>One frame, then the coin balance must have moved only by a reward or a purchase.</summary>
    private void Step()
    {
        Host.RunFrames(1);
        int now = PlayerPrefs.GetInt(MenuKeys.LevelPoints);
        _coinReads++;
        if (now == _coins) return;
        int delta = now - _coins;
        bool reward = delta is >= 200 and <= 998;
        bool purchase = delta < 0 && Array.IndexOf(MenuGarageScreen.Prices, -delta) >= 0;
        Assert.True(reward || purchase, $"seed {_seed}, frame {_frame}, scene {SceneName}: the coins went from {_coins} to {now}");
        Assert.True(now >= 0, $"seed {_seed}, frame {_frame}: the coins went below zero ({now})");
        _coins = now;
        if (reward) _rewards++;
        else _purchases++;
    }

    private void Act()
    {
        int kind = _rng.Next(10);
        if (kind < 3)
        {
            Key key = Keys[_rng.Next(Keys.Length)];
            if (_rng.Next(4) == 0) Input.Hold(key, 2 + _rng.Next(40));
            else Input.Tap(key);
        }
        else if (kind < 4)
        {
            Input.Click(new Vector2(_rng.Next(Screen.width), _rng.Next(Screen.height)));
        }
        else if (kind < 9)
        {
            SceneManager.activeScene.FindObjectsOfType(_shown);
            if (_shown.Count == 0) return;
            Selectable s = _shown[_rng.Next(_shown.Count)];
            // A monkey leaning forward: half the presses go to a button that leads on, or it would mostly see the first screen.
            if (_rng.Next(2) == 0) s = Onward(_shown) ?? s;
            // Walking out of the game is a button like any other, but the run would end there.
            if (s.name == "Yes Button" && GameObject.Find("Exit Panel") is not null) return;
            Rect r = s.screenRect;
            Input.Click(new Vector2(r.x + r.width * (float)_rng.NextDouble(), r.y + r.height * (float)_rng.NextDouble()));
        }
        else
        {
            Vector2 from = new(_rng.Next(Screen.width), _rng.Next(Screen.height));
            Vector2 to = new(_rng.Next(Screen.width), _rng.Next(Screen.height));
            Input.Drag(from, to, 2 + _rng.Next(20));
        }
    }

    private static readonly string[] OnwardWords = { "Play", "Next", "Card", "Level", "OK", "Start", "Buy", "Yes", "Robot" };

    private Selectable? Onward(List<Selectable> shown)
    {
        int start = _rng.Next(shown.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            Selectable s = shown[(start + i) % shown.Count];
            if (!s.IsInteractable()) continue;
            foreach (string w in OnwardWords)
            {
                if (s.name.Contains(w, StringComparison.Ordinal)) return s;
            }
        }
        return null;
    }

    /// <summary>
    /// The way back any player would take: answer an open question with Escape, leave a level through the pause
    /// screen's Home, step back through the menu screens with Escape. Returns the frames it took.
    /// </summary>
    private int GoHome()
    {
        Input.ReleaseAll();
        int limit = (int)(HomeWithinSeconds * 32f);
        for (int f = 0; f < limit; f++)
        {
            if (AtMainMenu()) return f;
            if (f % 12 == 0)
            {
                // In a level: answer the goal or the briefing first, then Home on the pause screen and yes to its
                // question (a restart question left open is answered with stay first). Only a button the pointer
                // would really reach counts: one under an open panel (the settings over the pause screen) is not
                // pressed, and Escape closes what covers it, one panel at a time, as a player would.
                Selectable? next = SceneName == GameplayScene.Name
                    ? FindReachable(LevelBuilder.ConfirmHomeButton) ?? FindReachable(LevelBuilder.StayButton)
                      ?? FindReachable(LevelBuilder.HomeButton) ?? FindReachable(LevelBuilder.OkButton)
                    : null;
                if (next is not null) Input.Click(next.screenRect.center);
                // A briefing's OK under its own text is answered with its key.
                else if (SceneName == GameplayScene.Name && FindShown(LevelBuilder.OkButton) is not null) Input.Tap(Key.Enter);
                else if (SceneName != SplashScene.Name && GameObject.Find("Loading Screen") is null) Input.Tap(Key.Escape);
            }
            Step();
        }
        throw new Xunit.Sdk.XunitException(
            $"seed {_seed}, frame {_frame}: stuck in '{SceneName}' — the main menu did not come back within {HomeWithinSeconds} s " +
            $"(shown: {ShownNames()})");
    }

    private Selectable? FindShown(string name)
    {
        SceneManager.activeScene.FindObjectsOfType(_shown);
        foreach (Selectable s in _shown)
        {
            if (s.name == name && s.IsInteractable()) return s;
        }
        return null;
    }

    /// <summary>A shown, pressable button of that name that is the topmost thing under its own middle.</summary>
    private Selectable? FindReachable(string name)
    {
        SceneManager.activeScene.FindObjectsOfType(_shown);
        foreach (Selectable s in _shown)
        {
            if (s.name == name && s.IsInteractable() && Reachable(s)) return s;
        }
        return null;
    }

    private bool Reachable(Selectable s)
    {
        Graphic? top = Host.World.GetSystem<UISystem>().Raycast(s.screenRect.center);
        return top is not null && (top.gameObject == s.gameObject || top.transform.IsChildOf(s.transform));
    }

    private bool ClickReachable(string name)
    {
        Selectable? s = FindReachable(name);
        if (s is null) return false;
        Input.Click(s.screenRect.center);
        return true;
    }

    // ---- moves with a purpose ----

    // Missions three times as often as free mode: a free-mode record past the first needs enemies that join slowly,
    // while every mission can be finished in one visit.
    private static readonly string[] MenuOnward =
    {
        "Play Button", "Level Mode Card", "Level Mode Card", "Level Mode Card", "Free Mode Card", "SUMMER CITY Card", "DESERT CITY Card",
        "SNOW CITY Card", "Next Button",
    };

    /// <summary>One move towards a completed level or a bought robot; false when there was nothing to do here.</summary>
    private bool Purpose()
    {
        if (GameObject.Find("Loading Screen") is not null) return false;
        if (SceneName == MenuScene.Name) return GameObject.Find("Garage") is not null ? BuyOrGoOn() : GoOn();
        if (SceneName == GameplayScene.Name) return FinishTheLevel();
        return false;
    }

    private bool GoOn()
    {
        int start = _rng.Next(MenuOnward.Length);
        for (int i = 0; i < MenuOnward.Length; i++)
        {
            if (ClickReachable(MenuOnward[(start + i) % MenuOnward.Length])) return true;
        }
        return false;
    }

    /// <summary>The cheapest robot not yet owned that the coins cover, or -1.</summary>
    private int Affordable()
    {
        int want = -1;
        for (int k = 1; k <= MenuGarageScreen.Prices.Length; k++)
        {
            if (PlayerPrefs.GetInt("PlayerRobot" + k) == 1 || MenuGarageScreen.Prices[k - 1] > _coins) continue;
            if (want < 0 || MenuGarageScreen.Prices[k - 1] < MenuGarageScreen.Prices[want - 1]) want = k;
        }
        return want;
    }

    private bool CanAfford() => Affordable() >= 0;

    /// <summary>In the garage: the cheapest robot not yet owned that the coins cover is shown, bought and confirmed.</summary>
    private bool BuyOrGoOn()
    {
        int want = Affordable();
        if (want < 0) return ClickReachable("Next Button") || GoOn();
        if (ClickReachable("Yes Button")) return true;
        if (CharacterSelection.characerNo == want) return ClickReachable("Buy Button");
        return ClickReachable("Next Robot");
    }

    /// <summary>Knocks out the first of <paramref name="enemies"/> still standing and worth points, as a hit would.</summary>
    private static bool KnockOut<T>(T[] enemies) where T : AIDamage
    {
        foreach (T enemy in enemies)
        {
            if (enemy.isDead || enemy.points <= 0 || !enemy.gameObject.activeInHierarchy) continue;
            enemy.Damage(enemy.currentHealth + 1f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// In a level: answer what is asked, then do what the objective in play needs (be at its place, or knock out its
    /// enemies as a hit would), or in free mode knock out a scoring enemy; the level's own rules do the rest.
    /// </summary>
    private bool FinishTheLevel()
    {
        if (ClickReachable(LevelBuilder.OkButton) || ClickReachable(LevelBuilder.NextButton) || ClickReachable(LevelBuilder.ResumeButton)
            || ClickReachable(LevelBuilder.StayButton))
            return true;
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!EngineObject.Alive(gm) || !EngineObject.Alive(ui) || !EngineObject.Alive(forms) || gm!.gameOver || Time.timeScale == 0f) return false;
        if (gm.currentMode != 0)
        {
            // Free mode: the scoring enemies first (their deaths check the goal), then anyone else worth points
            // (people, whose points count at the next scoring enemy's death).
            return KnockOut(GameObject.FindObjectsOfType<EnemyHandler>()) || KnockOut(GameObject.FindObjectsOfType<AIDamage>());
        }
        if (gm.currentLevel < 0 || gm.currentLevel >= ui!.levels.Length) return false;
        Objective[] objectives = ui.levels[gm.currentLevel].objectives;
        if (ui.currentObjective < 0 || ui.currentObjective >= objectives.Length) return false;
        Objective objective = objectives[ui.currentObjective];
        if (!objective.gameObject.activeInHierarchy) return false;
        if (objective.type == ObjectiveType.Trigger)
        {
            GameObject? player = forms!.currentPlayer;
            if (!EngineObject.Alive(player) || !player!.activeInHierarchy) return false;
            player.transform.position = objective.transform.position;
            return true;
        }
        if (objective.type == ObjectiveType.Destroy)
        {
            foreach (AIDamage enemy in objective.GetComponentsInChildren<AIDamage>())
            {
                if (enemy.isDead || !enemy.gameObject.activeInHierarchy) continue;
                enemy.Damage(enemy.currentHealth + 1f);
                return true;
            }
        }
        return false;
    }

    private string ShownNames()
    {
        SceneManager.activeScene.FindObjectsOfType(_shown);
        var names = new List<string>();
        foreach (Selectable s in _shown) names.Add(s.name + (s.IsInteractable() ? "" : " (off)"));
        return string.Join(", ", names);
    }

    private static readonly string[] Screens =
    {
        "Main Menu", "Mode Selection", "Environment Selection", "Garage", "Level Selection", "Settings Panel", "Exit Panel",
        "Pause Screen", "Objective Panel",
    };

    private static void NoteScreens(HashSet<string> seen)
    {
        foreach (string s in Screens)
        {
            if (!seen.Contains(s) && GameObject.Find(s) is not null) seen.Add(s);
        }
    }
}
