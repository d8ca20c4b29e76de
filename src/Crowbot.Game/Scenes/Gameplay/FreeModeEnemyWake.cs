using Crowbot.Game.Level;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Keeps free mode's roaming enemies asleep while the player reads the objective panel: the roosters wake the
/// first frame people start spawning (the panel's OK), so nobody is run over or pecked before play begins. The
/// enemy cars, which find a walking robot anywhere in the district, join one at a time after that, so the first
/// minute is a brawl rather than a hit-and-run.
/// </summary>
public sealed class FreeModeEnemyWake : Behaviour
{
    public GameObject? enemies;
    public GameObject[] lateArrivals = Array.Empty<GameObject>();

    /// <summary>Seconds of play between one late arrival and the next (the first comes this long after the OK).</summary>
    public float arrivalInterval = 40f;

    [NonSerialized] private bool _awake;
    [NonSerialized] private float _playTime;
    [NonSerialized] private int _arrived;

    protected override void Update()
    {
        if (!_awake)
        {
            UIManager? ui = UIManager.instance;
            if (!Alive(ui) || !ui!.startSpawning) return;
            _awake = true;
            if (enemies is not null && Alive(enemies)) enemies.SetActive(true);
            WarmLateArrivals();
        }
        if (_arrived >= lateArrivals.Length)
        {
            enabled = false;
            return;
        }
        _playTime += Time.deltaTime;
        if (_playTime < arrivalInterval * (_arrived + 1)) return;
        GameObject next = lateArrivals[_arrived++];
        if (next is not null && Alive(next)) next.SetActive(true);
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
