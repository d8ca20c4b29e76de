using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Storage;

namespace Crowbot.Bench;

/// <summary>
/// The headless Gameplay scene in free mode once play has started, with its people, traffic and enemies multiplied,
/// and the figures of its frame: medians of repeated runs, the bytes a steady frame allocates, and a reference frame
/// of the same machine in the same run (10,000 trivial updates) that turns times into ratios a noisy machine can compare.
/// </summary>
public sealed class GameplayFrame : IDisposable
{
    public const double BudgetMs = 2.0;

    private readonly HeadlessHost _host;

    /// <param name="scale">People, cars and enemies multiplied by this.</param>
    /// <param name="firing">The player sits in the tank firing both weapons.</param>
    /// <param name="crowd">The crowd setting's multiplier for people and traffic (through the scene's own crowd density), enemies as built.</param>
    public GameplayFrame(int scale, bool firing = true, int crowd = 1)
    {
        Debug.EchoToConsole = false;
        string prefs = Path.Combine(Path.GetTempPath(), "crowbot-bench-prefs");
        Directory.CreateDirectory(prefs);
        PlayerPrefs.Store = new PreferenceStore(prefs);
        GameScenes.RegisterAll();
        ModeSelection.modeNumber = 1;

        _host = new HeadlessHost(1f / 60f, 7, failOnException: false);
        var sw = Stopwatch.StartNew();
        _host.LoadScene(GameplayScene.Name);
        BuildMs = sw.Elapsed.TotalMilliseconds;
        _host.RunFrames(2);
        GameManager.instance!.OnObjectiveOK();
        Scale = Math.Max(1, scale);
        if (firing) Firing = BoardTankAndFire(_host);
        if (Scale > 1) Multiply(Scale);
        if (crowd > 1)
            foreach (CrowdDensity d in GameObject.FindObjectsOfType<CrowdDensity>()) d.Apply(crowd);
        FillPopulation();
        // Long enough for the spawners to fill the population and the traffic to reach its cap.
        WarmUp(600);
        for (int extra = 0; extra < 10 && Cars < TargetCars * 0.95; extra++) WarmUp(300);
    }

    /// <summary>The traffic's budget (the cars the scene should reach).</summary>
    public int TargetCars
    {
        get
        {
            int n = 0;
            foreach (TrafficController t in GameObject.FindObjectsOfType<TrafficController>()) n += t.maxCars;
            return n;
        }
    }

    public int TargetPeople => AIContoller.manager?.maxHumans ?? 0;

    public HeadlessHost Host => _host;

    /// <summary>
    /// Runs <paramref name="frames"/> frames with short pauses of the wall clock in between. The headless host runs
    /// ten seconds of play in about one second, but the runtime optimises a method only once it has been called for
    /// a while after a quiet spell of ~100 ms with nothing new to compile: without the pauses the timed runs would
    /// still execute first-pass code (2 ms frames that are 0.5 ms once optimised), which a player at 60 fps has
    /// long left behind. The pauses do not touch the simulation, so every run still plays the same frames.
    /// </summary>
    private void WarmUp(int frames)
    {
        const int Chunk = 50;
        for (int done = 0; done < frames; done += Chunk)
        {
            _host.RunFrames(Math.Min(Chunk, frames - done));
            Thread.Sleep(150);
        }
    }

    /// <summary>The launchers fired every frame (the tank's guns and rockets), empty when firing was not asked for or the tank was not boarded.</summary>
    public WeaponLauncher[] Firing { get; } = Array.Empty<WeaponLauncher>();

    public int Shots
    {
        get
        {
            int n = 0;
            foreach (WeaponLauncher w in Firing) n += w.ShotCount;
            return n;
        }
    }

    /// <summary>
    /// The player walks into the tank's spot, then holds both its triggers down for the rest of the run, kept alive
    /// so that the level stays in play however long the run.
    /// </summary>
    private static WeaponLauncher[] BoardTankAndFire(HeadlessHost host)
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (forms is null) return Array.Empty<WeaponLauncher>();
        Vector3 spot = Array.Find(GameplayCast.Spots, s => s.kind == "Tank").position;
        forms.Player[PlayerTransformation.WalkSlot].transform.position = spot + new Vector3(0f, 0.3f, 0f);
        host.RunFrames(10);
        if (forms.playerState != MyPlayerState.Tank) return Array.Empty<WeaponLauncher>();
        WeaponLauncher[] guns = forms.Player[PlayerTransformation.TankSlot].GetComponentsInChildren<WeaponLauncher>();
        var trigger = new GameObject("bench trigger").AddComponent<TriggerHeld>();
        trigger.guns = guns;
        return guns;
    }

    private sealed class TriggerHeld : Behaviour
    {
        public WeaponLauncher[] guns = Array.Empty<WeaponLauncher>();

        protected override void Update()
        {
            // The enemies ram and strike the parked tank; kept at full health, the player never loses the level.
            if (HealthManager.instance is { } health) health.hp = health.maxHealth;
            // Nor does the score it shoots up reach the goal, which would end the level as won.
            if (GameManager.instance is { } gm) gm.currentPoints = 0;
            for (int i = 0; i < guns.Length; i++) guns[i].Shoot();
        }
    }

    public int Scale { get; }

    public double BuildMs { get; }

    public int People => AIContoller.manager?.currentHumans ?? 0;

    public int Cars
    {
        get
        {
            int n = 0;
            foreach (TrafficController t in GameObject.FindObjectsOfType<TrafficController>()) n += t.vehicleCount;
            return n;
        }
    }

    public int Enemies => GameObject.FindObjectsOfType<GenericAI>().Length;

    public int Objects => SceneManager.activeScene.objectCount;

    public string PlayState => $"game over {GameManager.instance?.gameOver}, form {PlayerTransformation.instance?.playerState}, points {GameManager.instance?.currentPoints}";

    /// <summary>Still in play: the level has not ended and the player is still in the tank when firing was asked for.</summary>
    public bool InPlay => GameManager.instance is { gameOver: false } && (Firing.Length == 0 || PlayerTransformation.instance?.playerState == MyPlayerState.Tank);

    /// <summary>More people allowed, more cars allowed, and copies of every enemy beside it.</summary>
    private static void Multiply(int scale)
    {
        if (AIContoller.manager is { } population) population.maxHumans *= scale;
        // The spawn rate too, or the traffic would take minutes to reach its multiplied budget.
        foreach (TrafficController t in GameObject.FindObjectsOfType<TrafficController>())
        {
            t.maxCars *= scale;
            t.spawnPerSecond *= scale;
        }
        foreach (GenericAI ai in GameObject.FindObjectsOfType<GenericAI>())
        {
            GameObject enemy = ai.gameObject;
            Vector3 p = enemy.transform.position;
            for (int k = 1; k < scale; k++)
            {
                var offset = new Vector3(1.5f * (k % 4), 0f, 1.5f * (k / 4));
                EngineObject.Instantiate(enemy, p + offset, enemy.transform.rotation, enemy.transform.parent);
            }
        }
    }

    /// <summary>
    /// People up to the cap round the player, as the spawners would place them once the player has walked past a
    /// few of them (a player standing at the start wakes none).
    /// </summary>
    internal static void FillPopulation(Vector3? around = null)
    {
        AIContoller? population = AIContoller.manager;
        GameObject? player = GameObject.FindWithTag(GenericAI.TargetTag);
        if (population is null || player is null || population.humansPrefabs.Length == 0) return;
        var rng = new System.Random(5);
        Vector3 centre = around ?? player.transform.position;
        for (int tries = 0; population.currentHumans < population.maxHumans && tries < population.maxHumans * 20; tries++)
        {
            float angle = (float)(rng.NextDouble() * Math.PI * 2), distance = 20f + (float)rng.NextDouble() * 80f;
            Vector3 p = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 10f, NavMesh.AllAreas)) continue;
            GameObject template = population.humansPrefabs[population.currentHumans % population.humansPrefabs.Length];
            population.Spawn(template, hit.position);
            population.currentHumans++;
        }
    }

    /// <summary>The median frame of each of <paramref name="runs"/> runs of <paramref name="frames"/> frames, sorted.</summary>
    public double[] RunMedians(int runs, int frames)
    {
        var medians = new double[runs];
        var times = new double[frames];
        for (int run = 0; run < runs; run++)
        {
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _host.RunFrames(1);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            medians[run] = times[frames / 2];
        }
        Array.Sort(medians);
        return medians;
    }

    public long BytesPerFrame(int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    /// <summary>
    /// Bytes a steady frame allocates: <paramref name="warmup"/> frames first (pools filling, first-use caches),
    /// then the mean over <paramref name="frames"/> frames and how many of them allocated anything at all.
    /// </summary>
    public (double mean, int allocating) SteadyBytes(int warmup, int frames)
    {
        _host.RunFrames(warmup);
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.RunFrames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            total += d;
            if (d > 0) allocating++;
        }
        return (total / (double)frames, allocating);
    }

    public void Dispose() => _host.Dispose();

    private sealed class Spinner : Behaviour
    {
        public float angle;

        protected override void Update() => angle += Time.deltaTime;
    }

    /// <summary>The reference frame: 10,000 components doing one addition each, median of three runs.</summary>
    public static double ReferenceMs(int frames)
    {
        var runs = new double[3];
        for (int r = 0; r < runs.Length; r++)
        {
            using var host = new HeadlessHost();
            for (int i = 0; i < 10_000; i++) new GameObject("s" + i).AddComponent<Spinner>();
            host.RunFrames(30);
            var sw = Stopwatch.StartNew();
            host.RunFrames(frames);
            runs[r] = sw.Elapsed.TotalMilliseconds / frames;
        }
        Array.Sort(runs);
        return runs[1];
    }

    public static double Median(double[] sorted) => sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];

    /// <summary>The value after <paramref name="name"/> in the arguments, or <paramref name="fallback"/>.</summary>
    public static double Option(string[] args, string name, double fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name && double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out double v)) return v;
        }
        return fallback;
    }
}
