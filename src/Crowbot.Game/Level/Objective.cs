using System.Collections;
using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Level;

/// <summary>
/// One objective of a mission. It is inactive until the level controller activates it; from then on it watches
/// for its own completion and hands over to the next mission dialog.
/// </summary>
public class Objective : ObjectiveData, ITriggerReceiver
{
    /// <summary>Shown when a pick-up objective is reached.</summary>
    public GameObject? pickUp;

    /// <summary>The short line the HUD keeps under the level label while this objective is in play (empty: one made from its type).</summary>
    public string goal = "";

    /// <summary>Items of a destroy objective counted so far.</summary>
    public int destroyed => itemsDestroyed;

    /// <summary>Where the player is sent: the guidance target when there is one, else the objective's own place.</summary>
    public Vector3 targetPosition => Alive(objectiveCheckPoint) ? objectiveCheckPoint!.position : transform.position;

    /// <summary>The cut-scene ends with a 2 s tail the player does not need to sit through.</summary>
    private const float CutsceneTail = 2f;

    protected override void OnEnable()
    {
        if (type != ObjectiveType.Cutscene) return;
        UIManager? ui = UIManager.instance;
        if (Alive(ui)) ui!.generalCanvas.SetActive(false);

        float delay;
        if (Alive(director))
        {
            delay = (float)director!.duration - CutsceneTail;
        }
        else
        {
            Debug.LogError($"'{name}': cut-scene objective without a timeline player; completing it at once.");
            delay = 0f;
        }
        if (delay > 0f)
        {
            Invoke(nameof(ObjectiveComplete), delay);
        }
        else
        {
            // A cut-scene shorter than its tail would give a negative delay; finish on the next frame instead so
            // the mission goes on (and never inside the activation that started it).
            StartCoroutine(CompleteNextFrame());
        }
    }

    private IEnumerator CompleteNextFrame()
    {
        yield return null;
        // Like the scheduled completion, a paused level holds it back.
        while (Time.timeScale <= 0f) yield return null;
        ObjectiveComplete();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (type != ObjectiveType.Trigger || !other.gameObject.CompareTag("Player")) return;
        // Two player colliders can enter in one physics step; only the first may move the mission on.
        if (isCompleted) return;
        ObjectiveComplete();
        if (isRescue)
        {
            if (Alive(rescueObj)) rescueObj!.SetActive(false);
            GameManager? gm = GameManager.instance;
            if (Alive(gm)) gm!.EnableRescuedObj();
        }
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio)) audio!.PickUpSound();
        if (isPickUp && Alive(pickUp)) pickUp!.SetActive(true);
    }

    /// <summary>Counts one destroyed item of a destroy objective; reported by each dying enemy placed under it.</summary>
    public void CheckObjectiveComplete()
    {
        if (type != ObjectiveType.Destroy) return;
        itemsDestroyed = itemsDestroyed + 1;
        // An area attack can kill several items in one call; completing again would skip the next objective.
        if (itemsDestroyed >= itemsToDestroy && !isCompleted) ObjectiveComplete();
    }

    private void ObjectiveComplete()
    {
        Debug.Log("Objective '" + name + "' (" + type + ") is complete; isCompleted was " + (isCompleted ? "true" : "false") + " until now.");
        CancelInvoke();
        isCompleted = true;
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        // The next dialog's fade, or the completion routine after the last objective, starts before our own listeners run.
        if (Alive(gm) && Alive(ui)) gm!.ShowMissionDialog(ui!.currentObjective + 1);
        if (Alive(ui)) ui!.generalCanvas.SetActive(true);
        OnObjectiveComplete.Invoke();
        gameObject.SetActive(false);
    }
}
