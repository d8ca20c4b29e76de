using System.Globalization;
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot;

/// <summary>
/// The game playing itself, for durability runs of the real process (<c>--autoplay SEED</c>): it feeds the scripted
/// input backend in place of the keyboard and mouse, clicks its way through the menus (leaning towards Play, Next,
/// the cards and the garage's Buy), plays levels (walks at the goal of the objective in play or at the nearest enemy
/// rooster, pecks it, confirms dialogs), answers the end screens and now and then goes home to shop. A walk that
/// stalls is helped by setting the robot down near its goal, so the run reaches completions and purchases in seconds
/// rather than minutes. Every choice comes from its own seeded random source. When a journal is given, each value
/// the store is about to write is appended to it first, so a run killed at any instant has logged what it saved.
/// </summary>
internal sealed class AutoPlayer : EngineSystem
{
    private static readonly Key[] Moves = { Key.W, Key.A, Key.S, Key.D };
    private static readonly string[] Onward = { "Play", "Next", "OK", "Buy", "Yes", "Great", "Start" };
    private static readonly string[] Choices = { "Card", "Level", "Robot" };
    // Buttons that leave the game, open a browser or change the player's own settings are never pressed.
    private static readonly string[] Avoid = { "Quit", "Exit", "More Games", "Privacy", "Rate", "Setting", "Rebind", "Key" };

    private readonly List<Selectable> _shown = new();
    private readonly List<AIDamage> _enemies = new();
    private System.Random _rng = new(1);
    private StreamWriter? _journal;
    private float _wait;
    private float _inLevel;
    private float _levelBudget;
    private float _retarget;
    private float _stuck;
    private float _peck;
    private Vector3 _lastPlace;
    private Vector3 _goal;
    private bool _haveGoal;
    private GameManager? _level;
    private int _frames;
    private float _statusIn = 10f;
    private double _lastStatus;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Before input is read, so this frame's choices are seen this frame.</summary>
    public override int Order => -2000;

    public int clicks { get; private set; }
    public int levelsStarted { get; private set; }

    /// <summary>Starts playing in <paramref name="world"/>; <paramref name="journalPath"/> (may be null) receives every saved value.</summary>
    public static AutoPlayer Attach(World world, int seed, string? journalPath)
    {
        AutoPlayer player = world.GetSystem<AutoPlayer>();
        player._rng = new System.Random(seed);
        if (journalPath is not null)
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(journalPath));
            if (dir is not null) Directory.CreateDirectory(dir);
            player._journal = new StreamWriter(new FileStream(journalPath, FileMode.Append, FileAccess.Write, FileShare.Read));
            PreferenceStore store = PlayerPrefs.Store;
            player.Note("start", seed);
            // Raised before the store writes the file: the line is in the kernel's hands before the value can be on disk.
            store.Changing += player.Note;
        }
        Debug.Log("[autoplay] playing by itself, seed " + seed + (journalPath is null ? "" : ", journal " + journalPath));
        return player;
    }

    private void Note(string key, int value)
    {
        if (_journal is null) return;
        _journal.Write(key);
        _journal.Write('=');
        _journal.Write(value.ToString(CultureInfo.InvariantCulture));
        _journal.Write('\n');
        // A killed process loses what is still in its own buffers, never what the kernel was handed.
        _journal.Flush();
    }

    private ScriptedInputBackend Keys => World.GetSystem<InputSystem>().Scripted;

    protected override void BeginFrame()
    {
        // Under a bare X server no window manager gives the window focus, and an unfocused game reads no input.
        Application.isFocused = true;
        float dt = Time.unscaledDeltaTime;
        _wait -= dt;
        _frames++;
        _statusIn -= dt;
        if (_statusIn <= 0f)
        {
            double wall = _clock.Elapsed.TotalSeconds;
            Debug.Log("[autoplay] " + (_frames / Math.Max(1e-3, wall - _lastStatus)).ToString("0", CultureInfo.InvariantCulture) + " frames a second, in '"
                      + SceneManager.activeScene.name + "', " + clicks + " clicks, " + levelsStarted + " levels started");
            _frames = 0;
            _lastStatus = wall;
            _statusIn = 10f;
        }
        string scene = SceneManager.activeScene.name;
        if (scene == Crowbot.Game.Scenes.Gameplay.GameplayScene.Name) Play(dt);
        else
        {
            _level = null;
            if (_wait <= 0f) Menu();
        }
    }

    private void Menu()
    {
        ReleaseMoves();
        _wait = 0.25f + (float)_rng.NextDouble() * 0.35f;
        if (GameObject.Find("Loading Screen") is not null) return;
        SceneManager.activeScene.FindObjectsOfType(_shown);
        // Mostly on: a choice now and then (a mode, a city, a robot, a level), else the button that leads on.
        int roll = _rng.Next(10);
        string[]? words = roll < 3 ? Choices : roll < 9 ? Onward : null;
        Selectable? pick = Pick(words) ?? Pick(words == Choices ? Onward : Choices) ?? Pick(null);
        if (pick is null)
        {
            // Nothing leads on from here (a dialog, an empty screen): step back.
            if (_rng.Next(3) == 0) Keys.Tap(Key.Escape);
            return;
        }
        Rect r = pick.screenRect;
        Keys.Click(new Vector2(r.x + r.width * (0.3f + 0.4f * (float)_rng.NextDouble()), r.y + r.height * (0.3f + 0.4f * (float)_rng.NextDouble())));
        clicks++;
        Debug.Log("[autoplay] " + pick.name);
    }

    private Selectable? Pick(string[]? words)
    {
        int start = _shown.Count > 0 ? _rng.Next(_shown.Count) : 0;
        for (int i = 0; i < _shown.Count; i++)
        {
            Selectable s = _shown[(start + i) % _shown.Count];
            if (Usable(s) && (words is null || Matches(s.name, words))) return s;
        }
        return null;
    }

    private static bool Usable(Selectable s)
    {
        if (!s.IsInteractable() || Matches(s.name, Avoid)) return false;
        // "Yes" on the exit question would end the run.
        for (Transform? t = s.transform; t is not null; t = t.parent)
            if (t.name.Contains("Exit", StringComparison.Ordinal)) return false;
        return true;
    }

    private static bool Matches(string name, string[] words)
    {
        for (int i = 0; i < words.Length; i++)
            if (name.Contains(words[i], StringComparison.Ordinal)) return true;
        return false;
    }

    private void Play(float dt)
    {
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!EngineObject.Alive(gm) || !EngineObject.Alive(ui) || !EngineObject.Alive(forms)) return;
        if (gm != _level)
        {
            _level = gm;
            _inLevel = 0f;
            _levelBudget = 40f + (float)_rng.NextDouble() * 40f;
            _haveGoal = false;
            levelsStarted++;
        }
        _inLevel += dt;
        if (ui!.loadingPanel.activeInHierarchy) return;

        if (ui.completePanel.activeInHierarchy || ui.failedPanel.activeInHierarchy)
        {
            ReleaseMoves();
            if (_wait > 0f) return;
            // Next (Enter) and Restart (R) stay in play; Home (H) goes shopping.
            int roll = _rng.Next(10);
            Keys.Tap(roll < 4 ? Key.H : roll < 7 && ui.completePanel.activeInHierarchy ? Key.Enter : Key.R);
            _wait = 1.5f + (float)_rng.NextDouble() * 2f;
            return;
        }
        if (ui.pauseScreen.activeInHierarchy)
        {
            if (_wait > 0f) return;
            Keys.Tap(_inLevel > _levelBudget ? Key.H : Key.Escape);
            _wait = 1f;
            return;
        }
        if (ui.objectivePanel.activeInHierarchy || ui.missionCanvas.activeInHierarchy)
        {
            ReleaseMoves();
            if (_wait > 0f) return;
            Keys.Tap(Key.Enter);
            _wait = 0.6f;
            return;
        }
        if (_inLevel > _levelBudget)
        {
            // Long enough here: pause and go home, to the garage.
            ReleaseMoves();
            if (_wait > 0f) return;
            Keys.Tap(Key.Escape);
            _wait = 1f;
            return;
        }
        if (gm!.gameOver || forms!.currentPlayer is null || !forms.currentPlayer.activeInHierarchy) return;
        if (forms.playerState != MyPlayerState.Walk)
        {
            ReleaseMoves();
            if (_wait <= 0f)
            {
                Keys.Tap(Key.E);
                _wait = 1f;
            }
            return;
        }
        Walk(forms.currentPlayer.transform, gm, ui, dt);
    }

    private void Walk(Transform robot, GameManager gm, UIManager ui, float dt)
    {
        _retarget -= dt;
        if (_retarget <= 0f || !_haveGoal)
        {
            _retarget = 0.5f;
            _haveGoal = PickGoal(robot.position, gm, ui, out _goal);
        }
        if (!_haveGoal)
        {
            ReleaseMoves();
            return;
        }
        Vector3 at = robot.position;
        Vector3 to = _goal - at;
        to.Y = 0f;
        float distance = to.Length();
        _stuck = Vector3.Distance(at, _lastPlace) < 0.02f * 60f * dt ? _stuck + dt : 0f;
        _lastPlace = at;
        if (_stuck > 2f || distance > 40f)
        {
            // Walls and parked cars stop a straight walk: set the robot down a few steps from its goal.
            _stuck = 0f;
            Vector3 back = distance > 1e-3f ? to / distance * 3f : new Vector3(0f, 0f, 3f);
            robot.position = _goal - back + new Vector3(0f, 0.4f, 0f);
            return;
        }
        Transform? view = Camera.main?.transform;
        Vector3 forward = view?.forward ?? Vector3.UnitZ;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        Vector3 dir = distance > 1e-3f ? to / distance : Vector3.Zero;
        bool close = distance < 2f;
        Set(Key.W, !close && Vector3.Dot(dir, forward) > 0.38f);
        Set(Key.S, !close && Vector3.Dot(dir, forward) < -0.38f);
        Set(Key.D, !close && Vector3.Dot(dir, right) > 0.38f);
        Set(Key.A, !close && Vector3.Dot(dir, right) < -0.38f);
        _peck -= dt;
        if (distance < 3f && _peck <= 0f)
        {
            Keys.Tap(_rng.Next(4) == 0 ? Key.K : Key.J);
            _peck = 0.35f + (float)_rng.NextDouble() * 0.3f;
        }
    }

    /// <summary>The place of the objective in play (level mode) or the nearest living enemy rooster (free mode).</summary>
    private bool PickGoal(Vector3 from, GameManager gm, UIManager ui, out Vector3 goal)
    {
        goal = default;
        if (gm.currentMode == 0)
        {
            if ((uint)gm.currentLevel >= (uint)ui.levels.Length) return false;
            Objective[] objectives = ui.levels[gm.currentLevel].objectives;
            if ((uint)ui.currentObjective >= (uint)objectives.Length) return false;
            Objective o = objectives[ui.currentObjective];
            if (!o.gameObject.activeInHierarchy || o.isCompleted || o.type == ObjectiveType.Cutscene) return false;
            if (o.type == ObjectiveType.Trigger)
            {
                goal = o.transform.position;
                return true;
            }
            return Nearest(from, o.gameObject.scene, o.transform, out goal);
        }
        return Nearest(from, SceneManager.activeScene, null, out goal);
    }

    private bool Nearest(Vector3 from, Scene? scene, Transform? under, out Vector3 goal)
    {
        goal = default;
        if (scene is null) return false;
        scene.FindObjectsOfType(_enemies);
        float best = float.MaxValue;
        for (int i = 0; i < _enemies.Count; i++)
        {
            AIDamage e = _enemies[i];
            if (e.isDead || !e.gameObject.activeInHierarchy) continue;
            if (under is not null && !e.transform.IsChildOf(under)) continue;
            if (under is null && e.type != AIType.Rooster) continue;
            float d = Vector3.DistanceSquared(from, e.transform.position);
            if (d < best)
            {
                best = d;
                goal = e.transform.position;
            }
        }
        return best < float.MaxValue;
    }

    private void Set(Key key, bool down)
    {
        if (down) Keys.Press(key);
        else Keys.Release(key);
    }

    private void ReleaseMoves()
    {
        for (int i = 0; i < Moves.Length; i++) Keys.Release(Moves[i]);
    }

    protected override void OnWorldDisposed()
    {
        if (_journal is null) return;
        PlayerPrefs.Store.Changing -= Note;
        _journal.Dispose();
        _journal = null;
    }
}
