using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The brain of a melee enemy: finds the player by tag, walks to it, and once close enough stands and strikes
/// every 1.6 s. The strike only picks an attack animation and a hit sound; the hurting is done by the damage box
/// that events in the attack clips open for a tenth of a second.
/// </summary>
public class GenericAI : Behaviour
{
    public const string ChaseParameter = "Chase";
    public const string AttackParameter = "Attack";
    public const string TargetTag = "Player";

    private const float StrikeSeconds = 1.6f;
    private const float DamageBoxSeconds = 0.1f;

    public MyBehaviour behavior;
    public Animator? anim;
    public Transform? target;
    public NavMeshAgent? nav;

    private float distance = 100f;

    public float distanceToAttack = 10f;

    private bool inAttackSubState;

    /// <summary>The triggers of the attack variants; one is picked at random for each strike.</summary>
    public string[] animStateName = Array.Empty<string>();

    /// <summary>The damage box on an object of its own, normally inactive.</summary>
    public BoxCollider? triggerBox;

    internal AudioSource? source;
    internal AudioClip[] hitClips = Array.Empty<AudioClip>();

    // Ranged settings kept for scene data that carries them; the melee brain never fires.
    public int currentAmmo = 30;
    public int maxAmmo = 30;
    public GameObject? projectile;
    public Transform? muzzle;


    [NonSerialized] private Action? disableTrigger;
    [NonSerialized] private bool noAgentReported;
    [NonSerialized] private float strikeEndsAt;

    /// <summary>The distance measured by the last decision (100 until the target has been measured once).</summary>
    public float lastDistance => distance;

    /// <summary>True while a strike is running (1.6 s from its start).</summary>
    public bool isStriking => inAttackSubState;

    /// <summary>When the running strike ends and the next may start (game time); meaningless while not striking.</summary>
    public float strikeReadyAt => strikeEndsAt;

    protected override void Awake()
    {
        disableTrigger = DisableTrigger;
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        nav = GetComponent<NavMeshAgent>();
    }

    protected override void OnDisable()
    {
        // Coming back, an enemy starts a fresh strike rather than finishing one from before it was switched off.
        inAttackSubState = false;
    }

    protected override void Update()
    {
        // Measure before looking: the frame that finds the target still decides on the old distance.
        bool hasTarget = target is not null && Alive(target);
        if (hasTarget) distance = Vector3.Distance(transform.position, target!.position);
        if (!hasTarget)
        {
            GameObject? player = GameObject.FindWithTag(TargetTag);
            target = player?.transform;
        }

        if (target is null) behavior = MyBehaviour.Wander;
        else behavior = distance <= distanceToAttack ? MyBehaviour.Attack : MyBehaviour.Find;

        switch (behavior)
        {
            case MyBehaviour.Find:
                if (HasAgent())
                {
                    nav!.isStopped = false;
                    nav.SetDestination(target!.position);
                }
                break;
            case MyBehaviour.Attack:
                Attack();
                if (HasAgent()) nav!.isStopped = true;
                break;
            default:
                if (HasAgent()) nav!.isStopped = true;
                break;
        }

        if (anim is not null && Alive(anim))
        {
            anim.SetBool(ChaseParameter, behavior == MyBehaviour.Find);
            anim.SetBool(AttackParameter, behavior == MyBehaviour.Attack);
        }

        if (behavior == MyBehaviour.Attack) transform.LookAt(target!.position);

        // The strike ends after this frame's decision, as a timed routine resumed after the updates would end it.
        if (inAttackSubState && Time.time >= strikeEndsAt) inAttackSubState = false;
    }

    private bool HasAgent()
    {
        if (nav is not null && Alive(nav)) return true;
        if (!noAgentReported)
        {
            noAgentReported = true;
            Debug.LogWarning($"'{name}': melee enemy without a navigation agent; it stands where it is.");
        }
        return false;
    }

    /// <summary>Opens the damage box for a tenth of a second; bound to events in the attack clips.</summary>
    public void TriggerDamage()
    {
        if (triggerBox is null || !Alive(triggerBox)) return;
        triggerBox.gameObject.SetActive(true);
        Invoke(disableTrigger ??= DisableTrigger, DamageBoxSeconds);
    }

    private void DisableTrigger()
    {
        if (triggerBox is not null && Alive(triggerBox)) triggerBox.gameObject.SetActive(false);
    }

    // A timer in game time rather than a routine: a strike every 1.6 s per enemy would otherwise build a routine each time.
    private void Attack()
    {
        if (inAttackSubState) return;
        inAttackSubState = true;
        strikeEndsAt = Time.time + StrikeSeconds;
        // An enemy set up without attack variants or hit sounds still keeps the strike rhythm.
        if (animStateName.Length > 0 && anim is not null && Alive(anim))
        {
            anim.SetTrigger(animStateName[Random.Range(0, animStateName.Length)]);
        }
        if (hitClips.Length > 0 && source is not null && Alive(source))
        {
            source.PlayOneShot(hitClips[Random.Range(0, hitClips.Length)]);
        }
    }
}
