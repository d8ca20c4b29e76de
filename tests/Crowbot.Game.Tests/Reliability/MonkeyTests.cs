using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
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
/// buttons through the splash, every menu screen and the Gameplay scene. Now and then it stops and takes the way
/// home (Escape, back, the pause screen's Home) and the main menu must come back within a bounded time. The seed
/// is printed with every failure so the run replays exactly; CROWBOT_FUZZ_SEED and CROWBOT_FUZZ_FRAMES change it.
/// </summary>
public class MonkeyTests : GameTestBase
{
    private const int ShortFrames = 3000;
    private const int HomeEvery = 500;
    /// <summary>Gameplay frames cost far more than menu frames: past this many the monkey goes home early.</summary>
    private const int GameplayFramesPerVisit = 200;
    private const float HomeWithinSeconds = 25f;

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
        int actions = 0, homes = 0, gameplayVisits = 0, gameplayFrames = 0, coinChanges = 0, longestHome = 0;
        var scenesSeen = new HashSet<string>();
        var screensSeen = new HashSet<string>();
        int inGameplay = 0;
        try
        {
            Host.LoadScene(SplashScene.Name);
            for (_frame = 0; _frame < frames; _frame++)
            {
                if (_rng.NextDouble() < 0.35)
                {
                    Act();
                    actions++;
                }
                Step();
                scenesSeen.Add(SceneName);
                NoteScreens(screensSeen);
                if (SceneName == GameplayScene.Name)
                {
                    if (inGameplay++ == 0) gameplayVisits++;
                    gameplayFrames++;
                }
                else
                {
                    inGameplay = 0;
                }
                if ((_frame > 0 && _frame % HomeEvery == 0) || inGameplay > GameplayFramesPerVisit)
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
        coinChanges = _coinChanges;
        _out.WriteLine($"monkey: seed {_seed}, {frames} frames ({_frame} run) in {clock.Elapsed.TotalSeconds:0.0} s wall; " +
                       $"actions {actions}, ways home {homes} (longest {longestHome} frames), Gameplay visits {gameplayVisits} " +
                       $"({gameplayFrames} frames), coin changes {coinChanges}, scenes {string.Join("/", scenesSeen)}, " +
                       $"screens {string.Join("/", screensSeen)}");
        Assert.True(gameplayVisits > 0, $"seed {_seed}: the monkey never reached the Gameplay scene");
    }

    private int _coinChanges;

    /// <summary>One frame, then the coin balance must have moved only by a reward or a purchase.</summary>
    private void Step()
    {
        Host.RunFrames(1);
        int now = PlayerPrefs.GetInt(MenuKeys.LevelPoints);
        if (now == _coins) return;
        int delta = now - _coins;
        bool reward = delta is >= 200 and <= 998;
        bool purchase = delta < 0 && Array.IndexOf(MenuGarageScreen.Prices, -delta) >= 0;
        Assert.True(reward || purchase, $"seed {_seed}, frame {_frame}, scene {SceneName}: the coins went from {_coins} to {now}");
        Assert.True(now >= 0, $"seed {_seed}, frame {_frame}: the coins went below zero ({now})");
        _coins = now;
        _coinChanges++;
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
                // question (a restart question left open is answered with stay first).
                Selectable? next = SceneName == GameplayScene.Name
                    ? FindShown(LevelBuilder.ConfirmHomeButton) ?? FindShown(LevelBuilder.StayButton) ?? FindShown(LevelBuilder.HomeButton)
                      ?? FindShown(LevelBuilder.OkButton)
                    : null;
                if (next is not null) Input.Click(next.screenRect.center);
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
