using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Enemies;

/// <summary>
/// A car's ramming volume: every enemy that comes into it is hurt by its own <see cref="AIDamage.CarDamage"/>.
/// The health is looked for on the entering collider's object and below it, never above, so an enemy is hit once
/// for each of its colliders that enters and a part whose health sits on a parent is not hit at all.
/// </summary>
public class ColisionDamage : Behaviour, ITriggerReceiver
{
    public void OnTriggerEnter(Collider other)
    {
        GameObject body = other.gameObject;
        AIDamage? enemy = body.GetComponent<AIDamage>() ?? body.GetComponentInChildren<AIDamage>();
        if (enemy is null) return;
        enemy.Damage(enemy.CarDamage);
    }
}
