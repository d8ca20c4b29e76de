using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;

namespace Crowbot.Bench;

/// <summary>
/// Free mode in the bench's window, set up for the two views the render bench times. The street view is the
/// player's own camera on a fixed route through the blocks round the start, where the people are: the robot runs
/// up the pavement, then takes the car and drives up the street and over the next junction. The city view is a
/// camera high over the south-west corner with the whole city in front of it. The player is kept alive and the
/// score held at zero so the level stays in play however long the run.
/// </summary>
public sealed class RenderScene
{
    public const int FullLeg = 180;
    public const float RunSpeed = 7f, DriveSpeed = 16f;

    private static readonly Vector3 WalkFrom = new(62.5f, 0.3f, 74f), DriveFrom = new(57.5f, 0.3f, 96f);

    private readonly DesktopHost _host;
    private readonly PlayerTransformation _forms;
    private readonly Camera _cityCamera;
    private readonly List<Camera> _parked = new();
    private readonly Vector3 _cityEye, _cityTarget;

    private RenderScene(DesktopHost host, PlayerTransformation forms, Camera cityCamera, Vector3 eye, Vector3 target, int leg)
    {
        WalkFrames = DriveFrames = leg;
        _host = host;
        _forms = forms;
        _cityCamera = cityCamera;
        _cityEye = eye;
        _cityTarget = target;
    }

    /// <summary>Frames of each leg of the street route: the run up the pavement and the drive.</summary>
    public int WalkFrames { get; }

    public int DriveFrames { get; }

    public int StreetFrames => WalkFrames + DriveFrames;

    /// <summary>Free mode in the host's window with the population filled round the route; <paramref name="leg"/> frames per leg of the street route.</summary>
    public static RenderScene Open(DesktopHost host, int leg = FullLeg)
    {
        string prefs = Path.Combine(Path.GetTempPath(), "crowbot-bench-prefs");
        Directory.CreateDirectory(prefs);
        PlayerPrefs.Store = new PreferenceStore(prefs);
        GameScenes.RegisterAll();
        ModeSelection.modeNumber = 1;
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(2);
        GameManager.instance?.OnObjectiveOK();
        new GameObject("Bench keeps the level in play").AddComponent<InPlay>();
        PlayerTransformation forms = PlayerTransformation.instance ?? throw new InvalidOperationException("the Gameplay scene has no form switcher");
        GameplayFrame.FillPopulation(new Vector3(60f, 0f, 100f));

        CityLayout layout = CityGenerator.Generate();
        Vector3 c = layout.Bounds.Center(0f);
        Vector3 eye = c + new Vector3(-250f, 210f, -300f), target = c + new Vector3(0f, -20f, 20f);
        var camObject = new GameObject("Bench City Camera");
        Camera city = camObject.AddComponent<Camera>();
        city.farClipPlane = 1500f;
        city.depth = 10f;
        city.enabled = false;
        var scene = new RenderScene(host, forms, city, eye, target, Math.Max(30, leg));
        // Long enough for the traffic to fill the streets round the route (and the code on it to be compiled fully).
        for (int i = 0; i < 2; i++)
        {
            scene.PlayStreet(null, 0);
            Thread.Sleep(150);
        }
        return scene;
    }

    /// <summary>
    /// Plays the street route once and returns each frame's time; when <paramref name="record"/> is given, every
    /// <paramref name="every"/>-th frame's draws are written down into it (those frames' times mean nothing then).
    /// </summary>
    internal double[] PlayStreet(List<DrawRecording>? record, int every)
    {
        var times = new double[StreetFrames];
        if (_forms.playerState != MyPlayerState.Walk) _forms.SwitchToPLayer();
        GameObject robot = _forms.Player[PlayerTransformation.WalkSlot];
        for (int f = 0; f < StreetFrames; f++)
        {
            if (f < WalkFrames)
            {
                Place(robot.transform, WalkFrom + Vector3.UnitZ * (RunSpeed * f / 60f));
            }
            else
            {
                if (f == WalkFrames)
                {
                    robot.transform.SetPositionAndRotation(DriveFrom, Quaternion.Identity);
                    _forms.SwitchToCar();
                    if (_forms.Player[PlayerTransformation.CarSlot].GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
                }
                Place(_forms.Player[PlayerTransformation.CarSlot].transform, DriveFrom + new Vector3(0f, 0.2f, DriveSpeed * (f - WalkFrames) / 60f));
            }
            if (_pendingShots is not null && _pendingShots.TryGetValue(f, out string? shot)) _host.Renderer.SaveScreenshot(shot);
            times[f] = Frame(record, every > 0 && f % every == 0);
        }
        return times;
    }

    /// <summary>Runs <paramref name="frames"/> frames looking down on the whole city from the city camera alone.</summary>
    internal double[] PlayCity(int frames, List<DrawRecording>? record, int every)
    {
        _parked.Clear();
        foreach (Camera cam in GameObject.FindObjectsOfType<Camera>())
        {
            if (cam == _cityCamera || !cam.enabled) continue;
            cam.enabled = false;
            _parked.Add(cam);
        }
        _cityCamera.enabled = true;
        _cityCamera.transform.SetPositionAndRotation(_cityEye, Rotation.LookRotation(_cityTarget - _cityEye, Vector3.UnitY));
        var times = new double[frames];
        try
        {
            for (int f = 0; f < frames; f++) times[f] = Frame(record, every > 0 && f % every == 0);
        }
        finally
        {
            _cityCamera.enabled = false;
            foreach (Camera cam in _parked) cam.enabled = true;
        }
        return times;
    }

    /// <summary>Puts the scene's clock at <paramref name="hour"/> (0-24) and holds it there (pictures at a chosen time of day).</summary>
    internal void HoldClockAt(float hour)
    {
        foreach (Crowbot.Game.Presentation.DayNightCycle cycle in GameObject.FindObjectsOfType<Crowbot.Game.Presentation.DayNightCycle>())
        {
            Crowbot.Game.Presentation.DayNightPresets.SetDay(cycle, cycle.targetDayLength, hour);
            cycle.pause = true;
        }
        _host.RunFrames(2);
    }

    /// <summary>Saves the street view halfway up the pavement and halfway up the drive, and the city view, as DIR/PREFIX-*.png.</summary>
    internal void Shots(string dir, string prefix)
    {
        Directory.CreateDirectory(dir);
        var saves = new Dictionary<int, string>
        {
            [WalkFrames / 2] = Path.Combine(dir, prefix + "-street-walk.png"),
            [WalkFrames + DriveFrames / 2] = Path.Combine(dir, prefix + "-street-drive.png"),
        };
        _pendingShots = saves;
        PlayStreet(null, 0);
        _pendingShots = null;
        _host.Renderer.SaveScreenshot(Path.Combine(dir, prefix + "-city.png"));
        PlayCity(1, null, 0);
    }

    private Dictionary<int, string>? _pendingShots;

    private static void Place(Transform t, Vector3 position) => t.SetPositionAndRotation(position, Quaternion.Identity);

    private double Frame(List<DrawRecording>? record, bool recordThis)
    {
        RaylibRenderBackend backend = _host.RenderBackend;
        DrawRecording? rec = record is not null && recordThis ? new DrawRecording() : null;
        backend.Recording = rec;
        long t0 = Stopwatch.GetTimestamp();
        _host.RunFrames(1);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        backend.Recording = null;
        if (rec is not null) record!.Add(rec);
        return ms;
    }

    /// <summary>Full health and no score, every frame.</summary>
    private sealed class InPlay : Behaviour
    {
        protected override void Update()
        {
            if (HealthManager.instance is { } health) health.hp = health.maxHealth;
            if (GameManager.instance is { } gm) gm.currentPoints = 0;
        }
    }
}
