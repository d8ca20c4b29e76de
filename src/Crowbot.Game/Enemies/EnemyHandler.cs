using Crowbot.Game.Level;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Enemy health with the death sequence of roosters, people, enemy cars and wrecked traffic: score in free mode,
/// objective progress in level mode, the population count, a voice line, the death effect and removal.
/// </summary>
public class EnemyHandler : AIDamage, IOnDeath
{
    private const float RemoveDelay = 0.25f;

    private bool done;

    public override void OnRespawn()
    {
        base.OnRespawn();
        done = false;
    }

    [NonSerialized] private bool noObjectiveReported;

    public void OnDeath()
    {
        GameManager? gm = GameManager.instance;
        bool levelRunning = Alive(gm);
        // Without a level controller there is no mode: neither mode's step runs, the rest of the sequence does.
        int mode = levelRunning ? gm!.currentMode : -1;

        if (type == AIType.Car && levelRunning && !done)
        {
            DeathEffect(1f);
            gameObject.SetActive(false);
            Destroy(gameObject, RemoveDelay);
        }
        if (type == AIType.TrafficCars)
        {
            gameObject.SetActive(false);
            DeathEffect(1f);
            Destroy(gameObject, RemoveDelay);
        }
        if (type == AIType.Rooster)
        {
            Check();
            AIContoller? population = AIContoller.manager;
            if (Alive(population))
            {
                // Only the people the spawners counted leave the count; free mode's enemy roosters were never in it.
                if (mode == 1 && CompareTag(CreateAI.HumanTag)) population!.currentHumans = population.currentHumans - 1;
                if (mode == 0) CountForObjective();
                DeathEffect(0f);
            }
            PlayVoice();
        }
        if (type == AIType.LevelRooster)
        {
            if (mode == 0) CountForObjective();
            DeathEffect(0f);
            PlayVoice();
        }
        AIContoller? people = AIContoller.manager;
        if (Alive(people) && people!.Made(gameObject)) Invoke(putAway ??= PutAway, RemoveDelay);
        else Destroy(gameObject, RemoveDelay);
        done = true;
    }

    [NonSerialized] private Action? putAway;

    /// <summary>A knocked-out person goes back to the population for a later spawn, unless it was brought back meanwhile.</summary>
    private void PutAway()
    {
        if (!isDead) return;
        AIContoller? people = AIContoller.manager;
        if (Alive(people)) people!.Park(gameObject);
        else Destroy(gameObject);
    }

    /// <summary>A rooster scores only in free mode: its points and one kill, then the goal is checked.</summary>
    private void Check()
    {
        GameManager? gm = GameManager.instance;
        if (!Alive(gm) || gm!.currentMode != 1) return;
        gm.AddPoints(points, 1);
        gm.CheckGameOver();
    }

    private void CountForObjective()
    {
        Objective? objective = GetComponentInParent<Objective>();
        if (objective is not null && Alive(objective))
        {
            objective.CheckObjectiveComplete();
            return;
        }
        // An enemy placed outside any objective still dies in full; it just counts towards nothing.
        if (!noObjectiveReported)
        {
            noObjectiveReported = true;
            Debug.LogWarning($"'{name}': died in level mode outside any objective; no objective counts it.");
        }
    }

    private static void PlayVoice()
    {
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio)) audio!.PlayVO();
    }
}
