using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A turret-like enemy: while the player is inside its detection volume it holds its shooting gun, plays its
/// shooting animation (whose event fires through <see cref="ShootTowardsTarget"/>) and turns smoothly towards
/// the last player body that came in, about the vertical axis only.
/// </summary>
public class ShootingAI : Behaviour, ITriggerReceiver
{
    public const string ShootParameter = "Shoot";

    /// <summary>About a tenth of the remaining angle per frame at 100 frames per second.</summary>
    private const float TurnRate = 10f;

    public Animator? anim;

    private bool shoot;
    private Transform? target;

    public GameObject? idleGun;
    public GameObject? shootingGun;
    public WeaponLauncher? controller;

    /// <summary>True while the player is inside the detection volume.</summary>
    public bool isShooting => shoot;

    protected override void Start()
    {
        SetGuns(shooting: false);
    }

    public void OnTriggerEnter(Collider other)
    {
        GameObject body = other.gameObject;
        if (!body.CompareTag(PlayerHarm.PlayerTag)) return;
        shoot = true;
        target = body.transform;
        SetGuns(shooting: true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(PlayerHarm.PlayerTag)) return;
        shoot = false;
        SetGuns(shooting: false);
    }

    protected override void Update()
    {
        bool hasAnim = anim is not null && Alive(anim);
        if (!shoot)
        {
            if (hasAnim) anim!.SetBool(ShootParameter, false);
            return;
        }
        if (hasAnim) anim!.SetBool(ShootParameter, true);
        if (target is null || !Alive(target)) return;
        Vector3 own = transform.position;
        Vector3 to = target.position;
        var d = new Vector3(to.X - own.X, 0f, to.Z - own.Z);
        // Straight above or below there is no direction to turn to.
        if (d.LengthSquared() < 1e-8f) return;
        Quaternion desired = Rotation.LookRotation(d, Vector3.UnitY);
        transform.rotation = Rotation.Slerp(transform.rotation, desired, Time.deltaTime * TurnRate);
    }

    /// <summary>Public for scene data that binds it; the shooting itself follows the detection volume.</summary>
    public void StartShooting()
    {
    }

    private void SetGuns(bool shooting)
    {
        if (idleGun is not null && Alive(idleGun)) idleGun.SetActive(!shooting);
        if (shootingGun is not null && Alive(shootingGun)) shootingGun.SetActive(shooting);
    }
}
