/*
 * Checks the link between taking damage and the recoil animation, for enemies built from their
 * real templates. Place lays walkable ground, copies one enemy onto it and runs a few frames; the
 * tests then call Damage directly, or let a robot's attack do it, and read both the animator state
 * and the flinch counter. Frames must run between a hit and its check, because the animator
 * changes state only as the host advances.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

/// <summary>Every enemy kind plays its "Damage" state when hurt, and not when the blow kills it.</summary>
public class EnemyFlinchTests : ActorsTestBase
{
    public enum Kind { Rooster, HumanEnemy, Shooter, Person }

    /// <summary>
    /// Person has no arm of its own and takes the last one, which builds the first outfit.
    /// </summary>
    private static GameObject Template(Kind kind, ActorsArmory armory) => kind switch
    {
        Kind.Rooster => ActorsEnemies.CreateRoosterTemplate(armory),
        Kind.HumanEnemy => ActorsEnemies.CreateHumanEnemyTemplate(armory),
        Kind.Shooter => ActorsEnemies.CreateShooterTemplate(armory),
        _ => ActorsPeople.CreateTemplate(0, armory),
    };

    /// <summary>
    /// The ground is laid first so that the copy's navigation agent has a mesh to stand on, and
    /// three frames let its components start before a test touches it.
    /// </summary>
    private GameObject Place(Kind kind)
    {
        WalkableGround();
        GameObject enemy = EngineObject.Instantiate(Template(kind, ActorsArmory.Create()), new Vector3(4f, 0f, 4f), Quaternion.Identity);
        Host.RunFrames(3);
        return enemy;
    }

    private static Animator AnimatorOf(GameObject enemy) => enemy.GetComponentInChildren<Animator>()!;

    [Theory]
    [InlineData(Kind.Rooster)]
    [InlineData(Kind.HumanEnemy)]
    [InlineData(Kind.Shooter)]
    [InlineData(Kind.Person)]
    public void A_hit_that_leaves_it_alive_plays_its_damage_state_and_then_it_recovers(Kind kind)
    {
        GameObject enemy = Place(kind);
        Animator anim = AnimatorOf(enemy);
        // Rules out that the damage state was playing from the start, which would make the later
        // check pass without any hit.
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).IsName(GetAnimator.DamageState));
        AIDamage health = enemy.GetComponent<AIDamage>()!;

        health.Damage(1f);
        Host.RunFrames(2);

        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(GetAnimator.DamageState), kind + " flinches");
        Assert.Equal(1, enemy.GetComponent<EnemyFlinch>()!.flinches);
        // The recoil is short: it hands back to the enemy's own states.
        Host.RunSeconds(1f);
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).IsName(GetAnimator.DamageState), kind + " recovers");
        AssertNoProblems();
    }

    [Theory]
    [InlineData(Kind.Rooster)]
    [InlineData(Kind.Shooter)]
    public void The_killing_blow_shows_no_flinch(Kind kind)
    {
        GameObject enemy = Place(kind);
        AIDamage health = enemy.GetComponent<AIDamage>()!;
        EnemyFlinch flinch = enemy.GetComponent<EnemyFlinch>()!;
        // Taking the full maximum in one blow leaves no earlier, survivable hit that could have
        // raised the counter.
        health.Damage(health.MaxHealth);
        Host.RunFrames(1);
        Assert.True(health.isDead);
        Assert.Equal(0, flinch.flinches);
    }

    [Fact]
    public void Standing_unhurt_never_flinches_and_each_later_hit_flinches_again()
    {
        GameObject enemy = Place(Kind.Rooster);
        EnemyFlinch flinch = enemy.GetComponent<EnemyFlinch>()!;
        Host.RunFrames(30);
        Assert.Equal(0, flinch.flinches);
        AIDamage health = enemy.GetComponent<AIDamage>()!;
        health.Damage(5f);
        Host.RunFrames(1);
        // This hit comes one frame after the first, well inside the one second the recoil is given
        // to finish elsewhere, so a flinch still playing must not swallow the next one.
        health.Damage(5f);
        Host.RunFrames(1);
        Assert.Equal(2, flinch.flinches);
    }

    [Fact]
    public void The_robots_peck_makes_a_rooster_in_reach_flinch()
    {
        WalkableGround();
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), new Vector3(0f, 0f, 2f), Rotation.Euler(0f, 180f, 0f));
        // With its agent and brain off, the rooster stays 2 units in front of the robot and starts
        // no moves or attacks of its own.
        rooster.GetComponent<NavMeshAgent>()!.enabled = false;
        rooster.GetComponent<GenericAI>()!.enabled = false;
        Animator anim = rooster.GetComponent<Animator>()!;
        Host.RunFrames(10);
        robot.attacks.RoosterAttacks(0);
        // The hit lands some time after the attack call, so the state is polled for up to 1.5
        // seconds instead of being read once.
        Assert.True(Host.RunUntil(() => anim.GetCurrentAnimatorStateInfo(0).IsName(GetAnimator.DamageState), 1.5f), "the peck's hit makes it flinch");
        // Exactly one punch is missing, so the peck has hit once and not on several frames.
        Assert.Equal(ActorsEnemies.RoosterHealth - ActorsEnemies.RoosterPunch, rooster.GetComponent<EnemyHandler>()!.currentHealth);
    }
}
