using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// A player made of key presses for long runs of the Gameplay scene: on foot it walks towards a goal (a vehicle
/// spot or a random street point) with W A S D relative to the camera, pecking and slamming with J and K on the
/// way; in a vehicle it drives with gas and steering, fires with F, and gets out with E after a while. Every
/// choice comes from its own seeded random source, so a run replays exactly.
/// </summary>
internal sealed class ScriptedPlayer
{
    private static readonly Key[] Moves = { Key.W, Key.A, Key.S, Key.D };

    private readonly ScriptedInputBackend _keys;
    private readonly System.Random _rng;
    private readonly float _frameTime;
    private Vector3 _goal;
    private float _legTime;
    private float _driveTime;
    private float _nextAttack;
    private int _nextSpot;
    private int _legs;
    private float _restartWait;
    private PlayerTransformation? _forms;
    private MyPlayerState _lastState = MyPlayerState.Walk;
    private Vector3 _lastPlace;
    private float _stuckTime;

    public ScriptedPlayer(ScriptedInputBackend keys, int seed, float frameTime)
    {
        _keys = keys;
        _rng = new System.Random(seed);
        _frameTime = frameTime;
        _goal = GameplayCast.FreeModeStart;
    }

    public int attacks { get; private set; }
    public int shots { get; private set; }
    public int exits { get; private set; }
    public int goalsReached { get; private set; }
    public int nudges { get; private set; }
    public float metresDriven { get; private set; }
    public int restarts { get; private set; }

    /// <summary>How many times each vehicle was taken, by form slot.</summary>
    public int[] rides { get; } = new int[PlayerTransformation.SlotCount];

    /// <summary>Decides this frame's keys; call before each frame.</summary>
    public void Step()
    {
        UIManager? ui = UIManager.instance;
        _restartWait -= _frameTime;
        if (ui is not null && EngineObject.Alive(ui) && ui.failedPanel is not null && ui.failedPanel.activeInHierarchy)
        {
            // Beaten by the roosters: try again, as a player would, with R on the failed screen, and wait for the load.
            ReleaseMoves();
            if (_restartWait <= 0f)
            {
                _keys.Tap(Key.R);
                restarts++;
                _restartWait = 30f;
            }
            return;
        }
        if (ui is not null && EngineObject.Alive(ui) && ui.objectivePanel is not null && ui.objectivePanel.activeInHierarchy)
        {
            // A new level starts with its goal: read it and press OK (Enter).
            if (_restartWait <= 28f)
            {
                _keys.Tap(Key.Enter);
                _restartWait = 30f;
            }
            return;
        }
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (forms is null || !EngineObject.Alive(forms) || forms.currentPlayer is null) return;
        if (forms != _forms)
        {
            // A restarted level has new forms, walking again.
            _forms = forms;
            _lastState = MyPlayerState.Walk;
            _legTime = 0f;
        }
        if (forms.playerState != _lastState)
        {
            int slot = PlayerTransformation.VehicleSlot(forms.playerState);
            if (slot >= 0)
            {
                _lastPlace = forms.currentPlayer.transform.position;
                rides[slot]++;
                _driveTime = 3f + (float)_rng.NextDouble() * 5f;
            }
            else
            {
                PickGoal();
            }
            _lastState = forms.playerState;
            // Every key is let go for a frame: the new form's buttons answer a key going down, not one already held.
            ReleaseMoves();
            return;
        }
        if (forms.playerState == MyPlayerState.Walk) Walk(forms.currentPlayer.transform);
        else Drive(forms.currentPlayer.transform);
    }

    private void Walk(Transform robot)
    {
        _legTime -= _frameTime;
        Vector3 at = robot.position;
        Vector3 to = _goal - at;
        to.Y = 0f;
        if (to.Length() < 1.5f || _legTime <= 0f)
        {
            if (to.Length() < 1.5f) goalsReached++;
            PickGoal();
            return;
        }

        // Walls and parked cars stop a straight walk: after a few seconds without progress the robot is set down
        // beside its goal and walks the last steps, so every spot is still reached on foot.
        _stuckTime = Vector3.Distance(at, _lastPlace) < 0.02f ? _stuckTime + _frameTime : 0f;
        _lastPlace = at;
        if (_stuckTime > 3f)
        {
            _stuckTime = 0f;
            nudges++;
            Vector3 back = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) * 5f : new Vector3(0f, 0f, 5f);
            robot.position = _goal - back + new Vector3(0f, 0.4f, 0f);
            return;
        }

        Transform? view = Camera.main?.transform;
        Vector3 forward = view?.forward ?? Vector3.UnitZ;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        Vector3 dir = Vector3.Normalize(to);
        _keys.Press(Key.LeftShift);
        Set(Key.W, Vector3.Dot(dir, forward) > 0.38f);
        Set(Key.S, Vector3.Dot(dir, forward) < -0.38f);
        Set(Key.D, Vector3.Dot(dir, right) > 0.38f);
        Set(Key.A, Vector3.Dot(dir, right) < -0.38f);

        _nextAttack -= _frameTime;
        if (_nextAttack <= 0f)
        {
            _keys.Tap(_rng.Next(2) == 0 ? Key.J : Key.K);
            attacks++;
            _nextAttack = 0.4f + (float)_rng.NextDouble() * 2f;
        }
    }

    private void Drive(Transform vehicle)
    {
        _driveTime -= _frameTime;
        Vector3 at = vehicle.position;
        metresDriven += Vector3.Distance(at, _lastPlace);
        _lastPlace = at;
        if (_driveTime <= 0f)
        {
            ReleaseMoves();
            _keys.Tap(Key.E);
            exits++;
            _driveTime = 1f;
            return;
        }
        _keys.Press(Key.W);
        if (_rng.Next(40) == 0)
        {
            bool left = _rng.Next(2) == 0;
            Set(Key.A, left);
            Set(Key.D, !left && _rng.Next(3) != 0);
        }
        if (_rng.Next(30) == 0)
        {
            _keys.Hold(Key.F, 6);
            shots++;
        }
        if (_rng.Next(200) == 0) _keys.Hold(Key.LeftShift, 30);
    }

    /// <summary>Every other goal is the next vehicle spot in turn, the helicopter pad among them; the rest are points near the start.</summary>
    private void PickGoal()
    {
        _legTime = 25f;
        _stuckTime = 0f;
        if (_legs++ % 2 == 0)
        {
            int n = GameplayCast.Spots.Length + 1;
            int i = _nextSpot++ % n;
            _goal = i < GameplayCast.Spots.Length ? GameplayCast.Spots[i].position : HelicopterPad();
        }
        else
        {
            _goal = GameplayCast.FreeModeStart + new Vector3(_rng.Next(-60, 61), 0f, _rng.Next(-60, 61));
        }
    }

    /// <summary>The pad is placed on a park the city generator chose; its spot carries the kind as its tag.</summary>
    private static Vector3 HelicopterPad() =>
        GameObject.FindWithTag("Helicopter")?.transform.position ?? GameplayCast.FreeModeStart;

    private void Set(Key key, bool down)
    {
        if (down) _keys.Press(key);
        else _keys.Release(key);
    }

    private void ReleaseMoves()
    {
        _keys.Release(Key.LeftShift);
        for (int i = 0; i < Moves.Length; i++) _keys.Release(Moves[i]);
    }
}
