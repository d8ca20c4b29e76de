using System.Numerics;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Random = Crowbot.Platform.Core.Random;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// A weapon mounted on a vehicle or robot. <see cref="Shoot"/> fires once if the weapon is ready: it respects
/// <see cref="FireRate"/> and <see cref="Ammo"/>, copies <see cref="Missile"/> at each muzzle point (from the
/// scene's <see cref="PoolManager"/> when there is one), flashes <see cref="MuzzleObject"/> and plays a shot
/// sound. A seeking launcher keeps a target in front of it and hands it to the rockets it fires.
/// <para>
/// <see cref="ShowHUD"/> lets it draw its target lock-on markers on the screen; the level turns it off while
/// paused and after the level ends so no marker floats over a menu.
/// </para>
/// </summary>
public class WeaponLauncher : Behaviour
{
    public bool ShowHUD = true;

    /// <summary>The projectile template. A launcher without one does nothing when fired.</summary>
    public GameObject? Missile;

    /// <summary>Muzzle points, used in turn shot by shot; none means the launcher's own transform.</summary>
    public Transform[] MissileOuter = Array.Empty<Transform>();

    /// <summary>Seconds between shots.</summary>
    public float FireRate = 0.1f;

    /// <summary>Projectiles per shot, and their random spread (0 straight ahead, 1 about 45°).</summary>
    public int NumBullet = 1;
    public float Spread = 0.02f;

    /// <summary>Seconds a projectile lives if it never hits anything.</summary>
    public float ProjectileLifeTime = 4f;

    /// <summary>Rounds left, unless <see cref="InfinityAmmo"/>; an empty launcher reloads to <see cref="AmmoMax"/> after <see cref="ReloadTime"/>.</summary>
    public int Ammo = 30;
    public int AmmoMax = 30;
    public bool InfinityAmmo = true;
    public float ReloadTime = 2f;

    /// <summary>Muzzle flash template, shown at the muzzle for <see cref="MuzzleLifeTime"/> seconds; optional.</summary>
    public GameObject? MuzzleObject;
    public float MuzzleLifeTime = 0.12f;

    /// <summary>Shot sounds, one picked at random per shot, played on <see cref="audioSource"/>; optional.</summary>
    public AudioClip[] SoundGun = Array.Empty<AudioClip>();
    public AudioSource? audioSource;

    /// <summary>Given to every projectile as its owner; null means the launcher's root object.</summary>
    public GameObject? Owner;

    /// <summary>Copies made ahead in the shared pool so the first shots do not create objects.</summary>
    public int PoolSize = 12;

    /// <summary>Look for targets in front and hand the nearest to the projectiles.</summary>
    public bool Seeker;
    public string[] TargetTag = Array.Empty<string>();
    public int TargetLayers = Physics.Physics.AllLayers;
    public float DistanceLock = 120f;

    /// <summary>Half-angle of the cone in front in which targets are locked, degrees.</summary>
    public float AimAngle = 25f;

    /// <summary>Seconds between target scans.</summary>
    public float ScanInterval = 0.1f;

    public const int MaxMarkers = 8;

    [NonSerialized] private float _nextFire = float.NegativeInfinity;
    [NonSerialized] private float _reloadDone = float.NegativeInfinity;
    [NonSerialized] private int _muzzleIndex;
    [NonSerialized] private bool _reportedNoMissile;
    [NonSerialized] private float _nextScan;
    [NonSerialized] private GameObject? _target;
    [NonSerialized] private readonly GameObject?[] _inSight = new GameObject?[MaxMarkers];
    [NonSerialized] private int _inSightCount;
    [NonSerialized] private readonly Collider[] _scan = new Collider[32];

    /// <summary>The locked target (nearest in the cone at the last scan), or null.</summary>
    public GameObject? target => Alive(_target) && _target!.activeInHierarchy ? _target : null;

    /// <summary>Shots fired since the launcher was created.</summary>
    public int ShotCount { get; private set; }

    /// <summary>Ready to fire now: rate, ammunition and reloading allow it.</summary>
    public bool IsReady => Time.time >= _nextFire && (InfinityAmmo || Ammo > 0 || Time.time >= _reloadDone);

    /// <summary>Out of rounds and waiting for the reload.</summary>
    public bool IsReloading => !InfinityAmmo && Ammo <= 0 && Time.time < _reloadDone;

    protected override void Start()
    {
        if (Alive(PoolManager.instance) && Alive(Missile)) PoolManager.instance!.Prewarm(Missile, PoolSize);
        if (Alive(PoolManager.instance) && Alive(MuzzleObject)) PoolManager.instance!.Prewarm(MuzzleObject, 2);
    }

    protected override void OnEnable()
    {
        LockOnOverlay.Register(this);
        _nextScan = 0f;
    }

    protected override void OnDisable()
    {
        LockOnOverlay.Unregister(this);
        _target = null;
        _inSightCount = 0;
    }

    /// <summary>Fires once if ready; otherwise nothing happens.</summary>
    public void Shoot()
    {
        if (!isActiveAndEnabled) return;
        if (!Alive(Missile))
        {
            if (!_reportedNoMissile)
            {
                _reportedNoMissile = true;
                Debug.LogWarning($"'{name}': the launcher has no projectile; firing does nothing.");
            }
            return;
        }
        float now = Time.time;
        if (now < _nextFire) return;
        if (!InfinityAmmo && Ammo <= 0)
        {
            if (now < _reloadDone) return;
            Ammo = Math.Max(1, AmmoMax);
        }
        _nextFire = now + MathF.Max(0f, FireRate);

        GameObject owner = Alive(Owner) ? Owner! : transform.root.gameObject;
        int shots = Math.Max(1, NumBullet);
        for (int i = 0; i < shots; i++)
        {
            Transform muzzle = NextMuzzle();
            Vector3 dir = muzzle.forward;
            if (Spread > 0f)
            {
                dir += Random.insideUnitSphere * Spread;
                if (dir.LengthSquared() < 1e-8f) dir = muzzle.forward;
            }
            GameObject? shot = Spawn(Missile!, muzzle.position, Rotation.LookRotation(dir, muzzle.up), ProjectileLifeTime);
            if (shot is null) continue;
            if (shot.TryGetComponent(out DamageBase damage)) damage.Owner = owner;
            if (shot.TryGetComponent(out Rocket rocket)) rocket.target = target?.transform;
        }
        if (Alive(MuzzleObject))
        {
            Transform m = MissileOuter.Length > 0 ? MissileOuter[(_muzzleIndex + MissileOuter.Length - 1) % MissileOuter.Length] : transform;
            if (Alive(m)) Spawn(MuzzleObject!, m.position, m.rotation, MuzzleLifeTime);
        }
        if (audioSource is not null && SoundGun.Length > 0)
        {
            AudioClip? clip = SoundGun[Random.Range(0, SoundGun.Length)];
            if (clip is not null) audioSource.PlayOneShot(clip);
        }
        if (!InfinityAmmo && --Ammo <= 0) _reloadDone = now + MathF.Max(0f, ReloadTime);
        ShotCount++;
    }

    private Transform NextMuzzle()
    {
        Transform[] outers = MissileOuter;
        for (int tries = 0; tries < outers.Length; tries++)
        {
            Transform m = outers[_muzzleIndex % outers.Length];
            _muzzleIndex = (_muzzleIndex + 1) % outers.Length;
            if (Alive(m)) return m;
        }
        return transform;
    }

    private static GameObject? Spawn(GameObject template, Vector3 position, Quaternion rotation, float lifeTime)
    {
        PoolManager? pools = PoolManager.instance;
        if (Alive(pools)) return pools!.Instantiate(template, position, rotation, lifeTime);
        GameObject copy = Instantiate(template, position, rotation);
        if (!copy.activeSelf) copy.SetActive(true);
        if (lifeTime > 0f) Destroy(copy, lifeTime);
        return copy;
    }

    protected override void Update()
    {
        if (!Seeker) return;
        float now = Time.time;
        if (now < _nextScan) return;
        _nextScan = now + MathF.Max(0.02f, ScanInterval);
        ScanTargets();
    }

    /// <summary>Collects the tagged objects in the cone in front and locks the nearest.</summary>
    private void ScanTargets()
    {
        for (int i = 0; i < _inSightCount; i++) _inSight[i] = null;
        _inSightCount = 0;
        _target = null;
        if (TargetTag.Length == 0 || !(DistanceLock > 0f)) return;
        Vector3 from = transform.position;
        Vector3 fwd = transform.forward;
        float cos = MathF.Cos(Mathf.Clamp(AimAngle, 0f, 180f) * Mathf.Deg2Rad);
        int count = Physics.Physics.OverlapSphereNonAlloc(from, DistanceLock, _scan, TargetLayers);
        float best = float.PositiveInfinity;
        Transform own = transform.root;
        for (int i = 0; i < count; i++)
        {
            Collider c = _scan[i];
            _scan[i] = null!;
            GameObject go = c.attachedRigidbody is { } rb ? rb.gameObject : c.gameObject;
            if (!HasTargetTag(go) || go.transform == own || go.transform.IsChildOf(own)) continue;
            if (Contains(go)) continue;
            Vector3 to = go.transform.position - from;
            float d = to.Length();
            if (d < 1e-3f || Vector3.Dot(to / d, fwd) < cos) continue;
            if (_inSightCount < MaxMarkers) _inSight[_inSightCount++] = go;
            if (d < best)
            {
                best = d;
                _target = go;
            }
        }
    }

    private bool HasTargetTag(GameObject go)
    {
        string[] tags = TargetTag;
        for (int i = 0; i < tags.Length; i++)
            if (string.Equals(tags[i], go.tag, StringComparison.Ordinal)) return true;
        return false;
    }

    private bool Contains(GameObject go)
    {
        for (int i = 0; i < _inSightCount; i++)
            if (ReferenceEquals(_inSight[i], go)) return true;
        return false;
    }

    /// <summary>
    /// Where the lock-on markers go on the screen of <paramref name="camera"/>, in screen pixels from the bottom
    /// left, the locked target first. Nothing while <see cref="ShowHUD"/> is off or nothing is in sight.
    /// </summary>
    public int GetMarkers(Camera? camera, Vector3[] screenPoints)
    {
        if (!ShowHUD || camera is null || screenPoints is null || !isActiveAndEnabled) return 0;
        int written = 0;
        GameObject? locked = target;
        if (locked is not null && written < screenPoints.Length && OnScreen(camera, locked, out Vector3 p)) screenPoints[written++] = p;
        for (int i = 0; i < _inSightCount && written < screenPoints.Length; i++)
        {
            GameObject? go = _inSight[i];
            if (go is null || ReferenceEquals(go, locked) || !Alive(go) || !go.activeInHierarchy) continue;
            if (OnScreen(camera, go, out Vector3 q)) screenPoints[written++] = q;
        }
        return written;
    }

    private static bool OnScreen(Camera camera, GameObject go, out Vector3 screen)
    {
        screen = camera.WorldToScreenPoint(go.transform.position + new Vector3(0f, 1f, 0f));
        return screen.Z > camera.nearClipPlane && screen.X >= 0f && screen.Y >= 0f && screen.X <= Screen.width && screen.Y <= Screen.height;
    }
}
