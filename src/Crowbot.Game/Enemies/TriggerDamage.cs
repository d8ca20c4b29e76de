using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A volume that hurts the player on entry and again on every physics step the player stays inside: an enemy's
/// strike box (opened for a moment by its attack animation) or a standing hazard.
/// </summary>
public class TriggerDamage : Behaviour, ITriggerReceiver
{
    internal float damageAmount = 5f;

    /// <summary>Who strikes with this volume, for the failed screen.</summary>
    public DefeatCause cause;

    public void OnTriggerEnter(Collider other) => Hurt(other);

    public void OnTriggerStay(Collider other) => Hurt(other);

    private void Hurt(Collider other)
    {
        if (!other.gameObject.CompareTag(PlayerHarm.PlayerTag)) return;
        PlayerHarm.Hurt(damageAmount, showBlood: true, cause);
    }
}
