using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Player;

/// <summary>
/// What a fired projectile does on impact. It goes off on contact, when a ray over the distance flown since the
/// last frame finds something (fast rounds skip past thin things between two frames otherwise), or after
/// <see cref="TimeActive"/> seconds; going off shows the impact effect, optionally explodes (a push on every
/// rigid body near and an "ApplyDamage" message to every object in reach) and hands the projectile back to its
/// pool. Only a direct contact hurts an enemy, by that enemy's own <see cref="AIDamage.bulletDamage"/>.
/// </summary>
public class EnemyDamage : DamageBase, ICollisionReceiver, ITriggerReceiver
{
    public bool Explosive;
    public float DamageRadius = 20f;
    public bool RayChecker;
    public float ExplosionRadius = 20f;
    public float ExplosionForce = 1000f;
    public bool HitedActive = true;
    public float TimeActive;

    private float timetemp;
    private ObjectPoolRecord? objPool;
    private Vector3 prevpos;

    public const string ApplyDamageMessage = "ApplyDamage";
    public const float EffectLifeTime = 3f;
    public const float ExplosionLift = 3f;

    [NonSerialized] private RaycastHit[] _rayHits = new RaycastHit[16];
    [NonSerialized] private Collider[] _overlaps = new Collider[32];
    [NonSerialized] private readonly DamagePackage _package = new();

    /// <summary>How many times this projectile has gone off (once per flight at most).</summary>
    [NonSerialized] public int activations;

    // A flight goes off once: a sweep hit, a contact and the timer can all fall in one frame.
    [NonSerialized] private bool _goneOff;

    protected override void Awake()
    {
        objPool = GetComponent<ObjectPoolRecord>();
        // The projectiles are pooled with the scene: their damage message is resolved for every kind of object
        // now, not when the first blast reaches a car or a person.
        GameObject.PrepareMessage(ApplyDamageMessage);
    }

    protected override void OnEnable()
    {
        _goneOff = false;
        prevpos = transform.position - transform.forward;
        timetemp = Time.time;
    }

    protected override void Start()
    {
        if (Alive(Owner) && Owner!.GetComponent<Collider>() is not null) timetemp = Time.time;
    }

    protected override void Update()
    {
        if (objPool is not null && !objPool.Active) return;
        Vector3 pos = transform.position;
        float d = Vector3.Distance(prevpos, pos);
        if (RayChecker && d > 0f) Sweep(pos, d);
        prevpos = pos;
        if (_goneOff) return;
        if (HitedActive && TimeActive <= 0f) return;
        if (Time.time >= timetemp + TimeActive) Active(pos);
    }

    private void Sweep(Vector3 pos, float d)
    {
        Vector3 fwd = transform.forward;
        int count = Physics.RaycastNonAlloc(pos - d * fwd, fwd, _rayHits, d, Physics.DefaultRaycastLayers);
        Transform own = transform.root;
        Transform? owner = Alive(Owner) ? Owner!.transform.root : null;
        bool done = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = _rayHits[i];
            _rayHits[i] = default;
            if (done) continue;
            Transform root = h.collider.transform.root;
            if (root == own) continue;
            if (owner is not null && root == owner) continue;
            Active(h.point);
            done = true;
        }
    }

    public void OnCollisionEnter(Collision collision) => Contact(collision.gameObject);

    public void OnTriggerEnter(Collider other) => Contact(other.gameObject);

    private void Contact(GameObject other)
    {
        if (objPool is not null && !objPool.Active && Alive(PoolManager.instance)) return;
        if (!HitedActive || _goneOff) return;
        if (!DoDamageCheck(other)) return;
        if (other.CompareTag(gameObject.tag)) return;
        Active(transform.position);
        AIDamage? enemy = other.GetComponent<AIDamage>();
        if (enemy is null)
        {
            // Nothing to hurt on what was hit: a projectile that carries enemy health of its own takes the hit
            // itself (a breakable rocket), and one that carries none hurts nobody.
            enemy = gameObject.GetComponentInChildren<AIDamage>(includeInactive: true);
        }
        enemy?.Damage(enemy.bulletDamage);
    }

    /// <summary>
    /// Goes off where the projectile is now (<paramref name="position"/>, a sweep's hit point or the current
    /// position, is not where the effect goes: that is the projectile's own place).
    /// </summary>
    public void Active(Vector3 position)
    {
        if (_goneOff) return;
        _goneOff = true;
        activations++;
        Vector3 at = transform.position;
        Quaternion rot = transform.rotation;
        GameObject? effect = Effect;
        if (Alive(effect))
        {
            PoolManager? pools = PoolManager.instance;
            if (Alive(pools)) pools!.Instantiate(effect, at, rot, EffectLifeTime);
            else
            {
                GameObject copy = Instantiate(effect!, at, rot);
                if (!copy.activeSelf) copy.SetActive(true);
                Destroy(copy, EffectLifeTime);
            }
        }
        if (Explosive) Explode(at);
        if (objPool is not null) objPool.ReturnToPool();
        else Destroy(gameObject);
    }

    private void Explode(Vector3 centre)
    {
        int count = Overlap(centre, ExplosionRadius);
        for (int i = 0; i < count; i++)
        {
            Collider c = _overlaps[i];
            _overlaps[i] = null!;
            Rigidbody? rb = c.gameObject.GetComponent<Rigidbody>();
            rb?.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, ExplosionLift);
        }

        count = Overlap(centre, DamageRadius);
        _package.Damage = Damage;
        _package.Owner = Alive(Owner) ? Owner : null;
        for (int i = 0; i < count; i++)
        {
            Collider c = _overlaps[i];
            _overlaps[i] = null!;
            GameObject target = c.gameObject;
            if (!DoDamageCheck(target)) continue;
            if (_package.Owner is not null && ReferenceEquals(target, _package.Owner)) continue;
            target.SendMessage(ApplyDamageMessage, _package);
        }
    }

    private int Overlap(Vector3 centre, float radius)
    {
        int count = Physics.OverlapSphereNonAlloc(centre, radius, _overlaps, Physics.AllLayers);
        while (count == _overlaps.Length)
        {
            _overlaps = new Collider[_overlaps.Length * 2];
            count = Physics.OverlapSphereNonAlloc(centre, radius, _overlaps, Physics.AllLayers);
        }
        return count;
    }
}
