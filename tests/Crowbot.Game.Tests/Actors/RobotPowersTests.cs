/*
 * Plays the robot's powers by number through AttackPlayer2 and then runs frames, so that the
 * animator can enter the state and the events on its clip can fire. Damage is read from the health
 * of a rooster placed in front of the robot, the neck effects from the robot's attack component,
 * and the panel event from the power clips themselves. Numbers other than 0 and 1 must leave the
 * robot idle. The ground is laid before the robot is built, and frames must run between a call and
 * the check of its outcome.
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

/// <summary>The robot's two powers: attack states played by name whose clip events strike several times and show the neck effects.</summary>
public class RobotPowersTests : ActorsTestBase
{
    [Theory]
    [InlineData(0, RobotAnimations.NeckPowerState, RobotAnimations.NeckPowerHits)]
    [InlineData(1, RobotAnimations.WingPowerState, RobotAnimations.WingPowerHits)]
    public void A_power_plays_its_state_and_strikes_a_rooster_in_reach_once_per_hit(int power, string state, int hits)
    {
        WalkableGround();
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), new Vector3(0f, 0f, 2f), Rotation.Euler(0f, 180f, 0f));
        // With its agent and AI off the rooster stays 2 units ahead, so a missed hit cannot come
        // from it walking out of reach.
        rooster.GetComponent<NavMeshAgent>()!.enabled = false;
        rooster.GetComponent<GenericAI>()!.enabled = false;
        // Enough health to live through every hit, so each one counts.
        EnemyHandler health = rooster.GetComponent<EnemyHandler>()!;
        health.SetHealth(1000f);
        Host.RunFrames(10);

        robot.powers.AttackPlayer2(power);
        Host.RunFrames(2);
        Assert.True(robot.animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        Host.RunSeconds(2f);
        // Exact equality catches an extra hit as well as a missing one: three hits of 25, say,
        // would have to leave 925.
        Assert.Equal(1000f - hits * ActorsEnemies.RoosterPunch, health.currentHealth);
        // The power hands back to standing.
        Assert.False(robot.animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // Without a level the only complaint is the powers panel that cannot be brought back.
        Assert.All(Problems(), p => Assert.Contains("powers panel stays as it is", p));
    }

    [Fact]
    public void The_neck_power_shows_both_neck_effects_and_asks_for_the_powers_panel_back()
    {
        WalkableGround();
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
        Host.RunFrames(5);
        Assert.False(robot.attacks.neckParticles.activeSelf);
        Assert.False(robot.attacks.neckParticles1.activeSelf);
        robot.powers.AttackPlayer2(0);
        Host.RunSeconds(0.2f);
        Assert.True(robot.attacks.neckParticles.activeSelf);
        Assert.True(robot.attacks.neckParticles1.activeSelf);

        AnimatorController c = robot.animator.runtimeAnimatorController!;
        // Looks only for the event on each clip; whether the panel really returns is not checked
        // here.
        foreach (string s in new[] { RobotAnimations.NeckPowerState, RobotAnimations.WingPowerState })
            Assert.Contains(c.layers[0].stateMachine.FindState(s)!.motion!.events, e => e.functionName == RobotAnimations.PowersBackEvent);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(-1)]
    public void Other_power_numbers_play_nothing(int power)
    {
        WalkableGround();
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
        Host.RunFrames(5);
        robot.powers.AttackPlayer2(power);
        Host.RunFrames(3);
        // 2 lies just past the last power and -1 just before the first, so both ends of the range
        // are covered.
        Assert.True(robot.animator.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.IdleState));
    }
}
