using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Player;

/// <summary>
/// The walking robot's fighting: the on-screen attack buttons start the neck attack or the jumping attack, and
/// events inside the attack clips deal the area damage at the hit moment, show the power and landing effects and
/// bring back the HUD's powers panel.
/// </summary>
public class PlayerAttacks : Behaviour
{
    public Animator anims = null!;
    public GameObject landParticles = null!;
    public GameObject neckParticles = null!;
    public GameObject neckParticles1 = null!;

    /// <summary>Radius of the attack sphere in metres.</summary>
    public int damageRadius = 3;

    /// <summary>Only colliders on these layers are hit.</summary>
    public LayerMask layerMask = LayerMask.Everything;

    public ThirdPersonCharacter jump = null!;

    /// <summary>
    /// Heard at the hit moment, when set: the peck's and the slam's sound of a blow that found someone, and the
    /// whoosh of one that met only air. A slam that lands also jolts the camera a little.
    /// </summary>
    public AudioSource? blowSource;
    public AudioClip? peckHitClip, slamHitClip, missClip;

    [NonSerialized] private int _lastAttack;
    [NonSerialized] private readonly List<CameraJolt> _cameras = new(2);

    /// <summary>Enemies the last hit moment reached (one per collider, as the damage counts them).</summary>
    public int lastHits { get; private set; }

    [NonSerialized] private Collider[] _hits = new Collider[32];
    [NonSerialized] private bool _reportedNoLevel;

    protected override void Start()
    {
        anims = GetComponent<Animator>()!;
        jump = GetComponent<ThirdPersonCharacter>()!;
    }

    /// <summary>0: the neck attack. 1: the jumping attack, which also makes the robot jump. Anything else: nothing.</summary>
    public void RoosterAttacks(int no)
    {
        if (no == 0)
        {
            _lastAttack = 0;
            anims?.Play("Neck Attack");
        }
        else if (no == 1)
        {
            _lastAttack = 1;
            anims?.Play("Recorded");
            if (jump is not null) jump.isJumping = true;
        }
    }

    /// <summary>
    /// The hit moment: every collider in the sphere on the attack's layers whose own object carries enemy health
    /// loses that enemy's punch amount, once per collider.
    /// </summary>
    public void Damage()
    {
        float radius = damageRadius;
        Vector3 centre = transform.position;
        int count = Physics.OverlapSphereNonAlloc(centre, radius, _hits, layerMask);
        while (count == _hits.Length)
        {
            // A crowd larger than the buffer: grow it and ask again, so nobody in range is missed.
            _hits = new Collider[_hits.Length * 2];
            count = Physics.OverlapSphereNonAlloc(centre, radius, _hits, layerMask);
        }
        int hits = 0;
        for (int i = 0; i < count; i++)
        {
            Collider c = _hits[i];
            _hits[i] = null!;
            if (!Alive(c)) continue;
            AIDamage? enemy = c.gameObject.GetComponent<AIDamage>();
            if (enemy is null) continue;
            enemy.Damage(enemy.punchAttack);
            hits++;
        }
        lastHits = hits;
        BlowFeedback(hits);
    }

    private void BlowFeedback(int hits)
    {
        AudioClip? clip = hits == 0 ? missClip : _lastAttack == 1 ? slamHitClip : peckHitClip;
        if (blowSource is not null && Alive(blowSource) && clip is not null) blowSource.PlayOneShot(clip);
        if (hits > 0 && _lastAttack == 1) CameraJolt.ShakeFrom(transform.position, 0.35f, 0.25f, 12f, _cameras);
    }

    public void NeckPowerParticles() => neckParticles.SetActive(true);

    public void NeckPowerParticles1() => neckParticles1.SetActive(true);

    /// <summary>The landing of the jumping attack: the powers panel comes back, with the landing dust.</summary>
    public void LandParticles() => BringBackPowers(landing: true);

    public void Onpowers() => BringBackPowers(landing: false);

    public void ResetPlayerAnimations() => anims?.SetLayerWeight(0, 0f);

    private void BringBackPowers(bool landing)
    {
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (!Alive(gm) || !Alive(ui))
        {
            if (!_reportedNoLevel)
            {
                _reportedNoLevel = true;
                Debug.LogWarning($"'{name}': no level controller or HUD in the scene; the powers panel stays as it is.");
            }
            return;
        }
        int mode = gm!.currentMode, level = gm.currentLevel;
        if (mode == 0 && level == 4)
        {
            // The fifth level is played without powers.
            ui!.effect.SetActive(false);
            ui.allPowers.SetActive(false);
            return;
        }
        if (mode == 0 && level >= 0 && level <= 3)
        {
            // The first four levels hide the panel and at once show it again; kept as the levels were tuned with it.
            ui!.effect.SetActive(false);
            ui.allPowers.SetActive(false);
        }
        ui!.effect.SetActive(true);
        ui.jumpFaling.SetActive(true);
        ui.allPowers.SetActive(true);
        if (landing) landParticles.SetActive(true);
    }
}
