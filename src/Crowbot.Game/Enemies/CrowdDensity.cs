using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The player's crowd setting applied to the Gameplay scene: Normal, High or Very high give 1, 3 or 10 times the people
/// and the traffic. The population cap and the traffic's budget and spawn rate are multiplied, the street spawners rest
/// that many times shorter and space people closer (by the square root, so that many fit in the same streets); Normal
/// is the scene as built. It applies when the level starts and again at once when the setting changes.
/// </summary>
public sealed class CrowdDensity : Behaviour
{
    /// <summary>What the settings panel calls each density.</summary>
    public static readonly string[] Names = { "NORMAL", "HIGH", "VERY HIGH" };

    public AIContoller? population;
    public TrafficController? traffic;

    [NonSerialized] private int _basePeople = -1, _baseCars;
    [NonSerialized] private float _baseRate;
    [NonSerialized] private readonly List<CreateAI> _spawners = new();
    [NonSerialized] private readonly Dictionary<CreateAI, (float rest, float spacing)> _baseSpawners = new();

    /// <summary>The multiplier now in force (1 before it first applied).</summary>
    public int multiplier { get; private set; } = 1;

    /// <summary>The density the player's settings ask for, as an index of <see cref="Names"/> (0 without settings).</summary>
    public static int CurrentSetting => Math.Clamp(Settings.Current?.CrowdDensity ?? 0, 0, Settings.CrowdMultipliers.Length - 1);

    /// <summary>The multiplier of density <paramref name="index"/> (held to the ones offered).</summary>
    public static int MultiplierOf(int index) => Settings.CrowdMultipliers[Math.Clamp(index, 0, Settings.CrowdMultipliers.Length - 1)];

    protected override void Start() => Apply(MultiplierOf(CurrentSetting));

    /// <summary>Puts the scene's people and traffic at <paramref name="times"/> what it was built with (at least 1).</summary>
    public void Apply(int times)
    {
        times = Math.Max(1, times);
        if (_basePeople < 0) Remember();
        multiplier = times;
        if (Alive(population)) population!.maxHumans = _basePeople * times;
        if (Alive(traffic))
        {
            traffic!.maxCars = _baseCars * times;
            traffic.spawnPerSecond = _baseRate * times;
        }
        float closer = MathF.Sqrt(times);
        foreach (CreateAI s in _spawners)
        {
            if (!Alive(s) || !_baseSpawners.TryGetValue(s, out var b)) continue;
            s.InstantiateTime = b.rest / times;
            s.crowdingRadius = b.spacing / closer;
        }
    }

    /// <summary>Applies the density the settings now ask for to the running scene's crowd, if it has one.</summary>
    public static void ApplySetting()
    {
        foreach (CrowdDensity d in GameObject.FindObjectsOfType<CrowdDensity>()) d.Apply(MultiplierOf(CurrentSetting));
    }

    private void Remember()
    {
        _basePeople = Alive(population) ? population!.maxHumans : 0;
        _baseCars = Alive(traffic) ? traffic!.maxCars : 0;
        _baseRate = Alive(traffic) ? traffic!.spawnPerSecond : 0f;
        _spawners.Clear();
        _baseSpawners.Clear();
        foreach (CreateAI s in GameObject.FindObjectsOfType<CreateAI>())
        {
            _spawners.Add(s);
            _baseSpawners[s] = (s.InstantiateTime, s.crowdingRadius);
        }
    }
}
