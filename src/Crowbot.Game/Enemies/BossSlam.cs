using System.Numerics;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The boss's special attack, a ground slam it winds up for where the player can see it coming: with the player
/// within <see cref="range"/> and the slam rested, the boss stops, rears up and a red ring spreads on the ground round
/// it for <see cref="windUp"/> seconds; then it comes down, and a player still inside the ring's <see cref="radius"/>
/// takes <see cref="damage"/>. A player who steps out while the ring grows takes nothing. Its ordinary blows (the melee
/// brain) rest while it winds up and come back after.
/// </summary>
public sealed class BossSlam : Behaviour
{
    public GenericAI? brain;
    public NavMeshAgent? agent;

    /// <summary>The warning ring: a flat disc under the boss, shown only while it winds up, grown to the slam's reach.</summary>
    public Transform? ring;

    /// <summary>The part that rears up and comes down (the model), moved up by <see cref="rear"/> metres at the top.</summary>
    public Transform? body;
    public float rear = 0.8f;

    public AudioSource? voice;
    public AudioClip? warnClip;
    public AudioClip? slamClip;

    /// <summary>Shown where the boss lands (dust and a flash), from the effect pool.</summary>
    public GameObject? landing;

    public float range = 9f;
    public float radius = 6.5f;
    public float windUp = 1.4f;
    public float cooldown = 7f;
    public float damage = 30f;

    /// <summary>Seconds before the first slam, once the boss is awake.</summary>
    public float firstRest = 3f;

    [NonSerialized] private AIDamage? _health;
    [NonSerialized] private float _rest;
    [NonSerialized] private float _charge = -1f;
    [NonSerialized] private Vector3 _bodyRest;
    [NonSerialized] private int _slams;

    /// <summary>True while the ring is out and the slam is coming.</summary>
    public bool charging => _charge >= 0f;

    /// <summary>How many slams have come down.</summary>
    public int slams => _slams;

    protected override void Awake()
    {
        _health = GetComponent<AIDamage>();
        _rest = firstRest;
        if (body is not null) _bodyRest = body.localPosition;
        if (ring is not null) ring.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (_health is not null && _health.isDead)
        {
            if (charging) EndCharge();
            return;
        }
        if (charging)
        {
            _charge += dt;
            float k = Mathf.Clamp01(_charge / MathF.Max(0.01f, windUp));
            ShowRing(k);
            if (body is not null) body.localPosition = _bodyRest + new Vector3(0f, rear * MathF.Sin(k * MathF.PI * 0.5f), 0f);
            if (_charge >= windUp) Slam();
            return;
        }
        // Asleep (held back by the level until the player comes near) or not yet rested: nothing to start.
        if (brain is null || !brain.enabled) return;
        if (_rest > 0f)
        {
            _rest -= dt;
            return;
        }
        Transform? player = EnemyTargets.CurrentPlayer();
        if (player is null || !player.gameObject.activeInHierarchy) return;
        if (Flat(player.position, transform.position) > range) return;
        _charge = 0f;
        brain.enabled = false;
        if (agent is not null && Alive(agent)) agent.isStopped = true;
        if (ring is not null) ring.gameObject.SetActive(true);
        ShowRing(0f);
        if (voice is not null && warnClip is not null) voice.PlayOneShot(warnClip);
    }

    private void ShowRing(float k)
    {
        if (ring is null) return;
        // The ring is the slam's reach on the ground, whatever the boss's own scale.
        float s = transform.lossyScale.X;
        float r = radius * (0.25f + 0.75f * k) / MathF.Max(0.01f, s);
        ring.localScale = new Vector3(r * 2f, 1f, r * 2f);
    }

    private void Slam()
    {
        _slams++;
        Transform? player = EnemyTargets.CurrentPlayer();
        if (player is not null && player.gameObject.activeInHierarchy && Flat(player.position, transform.position) <= radius)
        {
            PlayerHarm.Hurt(damage, showBlood: true, DefeatCause.Boss);
        }
        if (voice is not null && slamClip is not null) voice.PlayOneShot(slamClip);
        if (landing is not null) Crowbot.Game.Presentation.EffectPool.Show(landing, transform.position, Quaternion.Identity);
        EndCharge();
    }

    private void EndCharge()
    {
        _charge = -1f;
        _rest = cooldown;
        if (ring is not null) ring.gameObject.SetActive(false);
        if (body is not null) body.localPosition = _bodyRest;
        if (_health is not null && _health.isDead) return;
        if (brain is not null && Alive(brain)) brain.enabled = true;
        if (agent is not null && Alive(agent)) agent.isStopped = false;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
