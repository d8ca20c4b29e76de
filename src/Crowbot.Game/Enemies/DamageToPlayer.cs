using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A damage volume whose entry test uses a configurable list of tags while staying inside always tests for the
/// player: a body in <see cref="triggerTags"/> hurts the player once when it comes in, and the player standing
/// inside is hurt on every physics step.
/// </summary>
public class DamageToPlayer : Behaviour, ITriggerReceiver
{
    internal float damageAmount = 5f;

    public List<string> triggerTags = new();

    public void OnTriggerEnter(Collider other)
    {
        if (!triggerTags.Contains(other.gameObject.tag)) return;
        PlayerHarm.Hurt(damageAmount, showBlood: true);
    }

    public void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag(PlayerHarm.PlayerTag)) return;
        PlayerHarm.Hurt(damageAmount, showBlood: true);
    }
}
