using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Platform.Animation;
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
            anims?.Play("Neck Attack");
        }
        else if (no == 1)
        {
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
        for (int i = 0; i < count; i++)
        {
            Collider c = _hits[i];
            _hits[i] = null!;
            if (!Alive(c)) continue;
            AIDamage? enemy = c.gameObject.GetComponent<AIDamage>();
            if (enemy is not null) enemy.Damage(enemy.punchAttack);
        }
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
