using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// An enemy projectile: touching the player, through a trigger or a solid contact, costs <see cref="bulletDamage"/>.
/// The projectile is not removed here; whoever fired it decides how long it lives.
/// </summary>
public class BulletDamage : Behaviour, ICollisionReceiver, ITriggerReceiver
{
    public float bulletDamage;

    public void OnTriggerEnter(Collider other) => Hit(other.gameObject);

    public void OnCollisionEnter(Collision collision) => Hit(collision.gameObject);

    private void Hit(GameObject? body)
    {
        if (body is null || !body.CompareTag(PlayerHarm.PlayerTag)) return;
        PlayerHarm.Hurt(bulletDamage, showBlood: false, DefeatCause.Gunners);
    }
}
