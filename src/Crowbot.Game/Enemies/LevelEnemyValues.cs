using Crowbot.Game.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level.Content;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Gives an enemy a level placed the values the level file sets for it: its health, what its attacks take from
/// the player (a blow, a round, a ram), and how close the player must come before it wakes. Values an entry does
/// not set are its kind's own, times the level's scales.
/// </summary>
public sealed class LevelEnemyValues
{
    // Rounds of one damage share one template, so a level of gunners makes one more template, not one each.
    private readonly Dictionary<float, GameObject> _rounds = new();

    public void Apply(GameObject enemy, EnemyEntry entry)
    {
        AIDamage? health = enemy.GetComponent<AIDamage>();
        if (health is not null) health.SetHealth(entry.health ?? health.MaxHealth * entry.healthScale);

        if (entry.kind == EnemyKind.Shooter) SetRound(enemy, entry);
        else SetBlow(enemy, entry);

        if (entry.wakeRange is float range && entry.kind is EnemyKind.Rooster or EnemyKind.Car or EnemyKind.Boss)
        {
            // Roosters, cars and the boss come for the player from anywhere; people and gunners keep their own ranges.
            GenericAI? brain = enemy.GetComponent<GenericAI>();
            if (brain is null) return;
            // Asleep from here on: the brain is held back before it can run a frame, whether or not the copy is live yet.
            brain.enabled = false;
            EnemyWake wake = enemy.AddComponent<EnemyWake>();
            wake.wakeRange = range;
            wake.sleepers = new Behaviour[] { brain };
        }
    }

    private static void SetBlow(GameObject enemy, EnemyEntry entry)
    {
        TriggerDamage? box = enemy.GetComponentInChildren<TriggerDamage>(includeInactive: true);
        if (box is null) return;
        box.damageAmount = entry.damage is float perBlow ? perBlow / ActorsEnemies.BlowTouches : box.damageAmount * entry.damageScale;
    }

    private void SetRound(GameObject enemy, EnemyEntry entry)
    {
        ShootTowardsTarget? gun = enemy.GetComponentInChildren<ShootTowardsTarget>(includeInactive: true);
        if (gun is null || gun.bullet is null) return;
        BulletDamage? round = gun.bullet.GetComponent<BulletDamage>();
        float damage = entry.damage ?? (round?.bulletDamage ?? ActorsArmory.ShooterRoundDamage) * entry.damageScale;
        if (round is not null && round.bulletDamage == damage) return;
        if (!_rounds.TryGetValue(damage, out GameObject? template))
        {
            template = ActorsArmory.EnemyBullet(damage);
            _rounds[damage] = template;
        }
        gun.bullet = template;
    }
}
