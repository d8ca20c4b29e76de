using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Keeps free mode's roaming enemies asleep while the player reads the objective panel, then lets the pressure build:
/// at the panel's OK (the first frame people spawn) only the first few roosters that hunt the player set off, the
/// nearest first, and the others join one at a time; the enemy cars, which find the player anywhere in the district,
/// join one at a time after that. A later record starts with more and sends the rest in faster, so the first
/// minutes of the first record leave a newcomer room to look round, on foot or in a vehicle. A rooster still
/// waiting wakes early if the player walks up to it or hurts it.
/// </summary>
public sealed class FreeModeEnemyWake : Behaviour
{
    public GameObject? enemies;
    public GameObject[] lateArrivals = Array.Empty<GameObject>();

    /// <summary>Seconds of play between one late arrival and the next (the first comes this long after the OK).</summary>
    public float arrivalInterval = 40f;

    /// <summary>The hunting roosters that set off at the OK, and the seconds between one more joining and the next.</summary>
    public int firstWave = 2;
    public float releaseInterval = 12f;

    /// <summary>A rooster still waiting wakes when the player comes this close.</summary>
    public float nearWake = 12f;

    [NonSerialized] private bool _awake;
    [NonSerialized] private float _playTime;
    [NonSerialized] private int _arrived;
    [NonSerialized] private EnemyWake[] _waiting = Array.Empty<EnemyWake>();
    [NonSerialized] private int _released;

    /// <summary>Hunting roosters held back at the OK, and how many of them have been sent in since.</summary>
    public int heldBack => _waiting.Length;
    public int released => _released;

    /// <summary>The pace for free-mode record <paramref name="record"/> (0 the first): the opening eases off less in later records.</summary>
    public void SetPace(int record)
    {
        record = Math.Max(0, record);
        firstWave = 2 + record;
        releaseInterval = MathF.Max(5f, 15f - 3f * record);
        arrivalInterval = MathF.Max(25f, 60f - 10f * record);
    }

    protected override void Update()
    {
        if (!_awake)
        {
            UIManager? ui = UIManager.instance;
            if (!Alive(ui) || !ui!.startSpawning) return;
            _awake = true;
            GameManager? gm = GameManager.instance;
            if (Alive(gm)) SetPace(gm!.freeModeLevel);
            if (enemies is not null && Alive(enemies))
            {
                HoldBack();
                enemies.SetActive(true);
            }
            WarmLateArrivals();
        }
        _playTime += Time.deltaTime;
        ReleaseRoosters();
        if (_arrived >= lateArrivals.Length) return;
        if (_playTime < arrivalInterval * (_arrived + 1)) return;
        GameObject next = lateArrivals[_arrived++];
        if (next is not null && Alive(next)) next.SetActive(true);
    }

    /// <summary>
    /// Puts every hunting rooster past the first wave to sleep, the farthest from the player last to wake. Roosters a
    /// record already keeps waiting (it gave them a wake range of their own) are left as they are.
    /// </summary>
    private void HoldBack()
    {
        var hunters = new List<GenericAI>();
        foreach (GenericAI brain in enemies!.GetComponentsInChildren<GenericAI>(includeInactive: true))
        {
            if (!brain.enabled || brain.GetComponent<EnemyWake>() is not null || brain.GetComponent<RamReach>() is not null) continue;
            hunters.Add(brain);
        }
        Vector3 from = Alive(PlayerTransformation.instance) ? PlayerTransformation.instance!.FormOnScreen().transform.position : GameplayCast.FreeModeStart;
        hunters.Sort((a, b) => Vector3.DistanceSquared(a.transform.position, from).CompareTo(Vector3.DistanceSquared(b.transform.position, from)));
        var waiting = new List<EnemyWake>();
        for (int i = firstWave; i < hunters.Count; i++)
        {
            GenericAI brain = hunters[i];
            brain.enabled = false;
            EnemyWake wake = brain.gameObject.AddComponent<EnemyWake>();
            wake.wakeRange = nearWake;
            wake.sleepers = new Behaviour[] { brain };
            waiting.Add(wake);
        }
        _waiting = waiting.ToArray();
    }

    private void ReleaseRoosters()
    {
        while (_released < _waiting.Length && _playTime >= releaseInterval * (_released + 1))
        {
            EnemyWake w = _waiting[_released++];
            if (w is not null && Alive(w) && !w.awake) w.Wake();
        }
    }

    /// <summary>
    /// Switches every late arrival on and off again within this frame, before any of them runs a frame: an
    /// object's first switch-on wakes its components and builds its physics body, kilobytes that would otherwise
    /// land in the middle of play. They stay as they were, off and untouched, until their time comes.
    /// </summary>
    private void WarmLateArrivals()
    {
        for (int i = 0; i < lateArrivals.Length; i++)
        {
            GameObject car = lateArrivals[i];
            if (car is null || !Alive(car) || car.activeSelf) continue;
            car.SetActive(true);
            car.SetActive(false);
        }
    }
}
