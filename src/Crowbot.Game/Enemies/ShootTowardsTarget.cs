using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Fires one projectile at the player each time <see cref="Shoot"/> is called (from an event of the shooting
/// animation): a copy of <see cref="bullet"/> at the muzzle, pushed along the line from this enemy to the player
/// where the player is now, and gone half a second later whatever it hit.
/// </summary>
public class ShootTowardsTarget : Behaviour
{
    private const float ProjectileLife = 0.5f;

    public int force = 5;
    public GameObject? bullet;

    /// <summary>Kept until that form's object is gone, even after the player has switched to another form.</summary>
    public Transform? player;

    public Transform? bulletPos;

    [NonSerialized] private bool setupReported;
    [NonSerialized] private bool noBodyReported;

    protected override void Start() => FindPlayer();

    protected override void Update() => FindPlayer();

    private void FindPlayer()
    {
        if (player is null || !Alive(player)) player = EnemyTargets.CurrentPlayer();
    }

    public void Shoot()
    {
        if (bullet is null || !Alive(bullet) || bulletPos is null || !Alive(bulletPos) || player is null || !Alive(player))
        {
            if (!setupReported)
            {
                setupReported = true;
                Debug.LogWarning($"'{name}': cannot shoot without a projectile, a muzzle and a player.");
            }
            return;
        }
        GameObject copy = Instantiate(bullet, bulletPos.position, bulletPos.rotation);
        Rigidbody? body = copy.GetComponent<Rigidbody>();
        Vector3 to = player.position - transform.position;
        if (body is not null && to.LengthSquared() > 0f)
        {
            Vector3 dir = Vector3.Normalize(to);
            body.AddForce(dir * force * Time.deltaTime, ForceMode.Force);
        }
        else if (body is null && !noBodyReported)
        {
            noBodyReported = true;
            Debug.LogWarning($"'{name}': the projectile has no rigid body; it is fired but not pushed.");
        }
        Destroy(copy, ProjectileLife);
    }
}
