using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// What a human enemy's state behaviours need from its scene: the patrol way points and the damage trigger its
/// attack clip opens for a tenth of a second.
/// </summary>
public class HumanAiRef : Behaviour
{
    public const string PatrollingParameter = "isPatrolling";
    public const string ChasingParameter = "isChasing";
    public const string AttackingParameter = "isAttacking";

    private const float DamageTriggerSeconds = 0.1f;

    /// <summary>Its direct children are the patrol way points.</summary>
    public GameObject? wayPointsContainer;

    /// <summary>The damage trigger, normally inactive.</summary>
    public GameObject? damageTrigger;

    [NonSerialized] private Action? disableTrigger;

    /// <summary>How many way points the container holds.</summary>
    public int wayPointCount =>
        wayPointsContainer is not null && Alive(wayPointsContainer) ? wayPointsContainer.transform.childCount : 0;

    protected override void Awake()
    {
        disableTrigger = DisableTrigger;
    }

    /// <summary>Bound to the event in the attack clip.</summary>
    public void TriggerDamage()
    {
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio)) audio!.PlayVO();
        if (damageTrigger is not null && Alive(damageTrigger)) damageTrigger.SetActive(true);
        Invoke(disableTrigger ??= DisableTrigger, DamageTriggerSeconds);
    }

    private void DisableTrigger()
    {
        if (damageTrigger is not null && Alive(damageTrigger)) damageTrigger.SetActive(false);
    }
}
