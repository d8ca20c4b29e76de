/*
 * Tests the rooster enemy from its template up to a full fight. The early tests look at the
 * template's parts and at a lone copy; the later ones put it before a walking robot, first with
 * its brain switched off to measure the robot's hits, then with it on inside a built level to see
 * it hunt. Each test makes its own armory, template and ground as needed, and advances time
 * through the shared Host.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

public class EnemyRoosterTests : ActorsTestBase
{
    [Fact]
    public void A_rooster_copy_stands_alone_for_two_seconds_without_a_complaint()
    {
        WalkableGround();
        GameObject template = ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create());
        GameObject rooster = EngineObject.Instantiate(template, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        // At the host's 60 frames a second this is the two seconds of the name. With no robot in
        // the scene the rooster has nothing to hunt and should still be wandering.
        Host.RunFrames(120);
        Assert.Equal(MyBehaviour.Wander, rooster.GetComponent<GenericAI>()!.behavior);
        Assert.True(rooster.GetComponent<NavMeshAgent>()!.isOnNavMesh);
        AssertNoProblems();
    }

    [Fact]
    public void The_template_carries_what_the_melee_brain_and_the_health_model_expect()
    {
        // The template is inspected directly, without a copy, so these are the values every copy
        // starts from.
        GameObject t = ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create());
        Assert.Equal(CityLayers.Enemy, t.layer);
        GenericAI brain = t.GetComponent<GenericAI>()!;
        Assert.Equal(new[] { "Peck", "Kick" }, brain.animStateName);
        Assert.NotNull(brain.triggerBox);
        Assert.True(brain.triggerBox!.isTrigger);
        // The damage trigger has to be off at rest; left on, it could hurt whatever touches the
        // rooster between strikes.
        Assert.False(brain.triggerBox.gameObject.activeSelf);
        Assert.NotNull(brain.triggerBox.GetComponent<TriggerDamage>());
        Assert.NotNull(brain.source);
        Assert.NotEmpty(brain.hitClips);
        Assert.NotNull(t.GetComponent<NavMeshAgent>());
        Assert.NotNull(t.GetComponent<GetAnimator>());
        Assert.NotNull(t.GetComponent<CapsuleCollider>());
        EnemyHandler h = t.GetComponent<EnemyHandler>()!;
        Assert.Equal(AIType.Rooster, h.type);
        Assert.True(h.MaxHealth > 0f && h.punchAttack > 0f && h.bulletDamage > 0f);
        Assert.NotNull(h.destroyParticle);

        AnimatorController c = t.GetComponent<Animator>()!.runtimeAnimatorController!;
        foreach (string p in new[] { "Chase", "Attack", "Peck", "Kick" }) Assert.Contains(c.parameters, x => x.name == p);
        Assert.NotNull(c.layers[0].stateMachine.FindState("Damage"));
        // Animation events call a method by its name, so each strike clip must carry one spelled
        // exactly like this. A renamed event would leave the strike playing without its damage.
        foreach (string strike in new[] { "Peck", "Kick" })
            Assert.Contains(c.layers[0].stateMachine.FindState(strike)!.motion!.events, e => e.functionName == "TriggerDamage");
    }

    [Fact]
    public void The_health_bar_over_its_head_shrinks_with_its_health()
    {
        GameObject t = ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create());
        GameObject rooster = EngineObject.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Host.RunFrames(2);
        EnemyHealthBar bar = rooster.GetComponentInChildren<EnemyHealthBar>()!;
        // Read after two frames and before the hit, so the later check compares against the bar's
        // own full width and not a fixed size.
        float full = bar.fill!.localScale.X;
        rooster.GetComponent<EnemyHandler>()!.Damage(50f);
        Host.RunFrames(1);
        // A loss of 50 must halve the bar, which holds only while the rooster's full health is
        // 100.
        Assert.Equal(full * 0.5f, bar.fill.localScale.X, 3);
    }

    /// <summary>
    /// Both attacks are tried within reach, at 2 and 2.5 units, and the first again at 6, where it
    /// must miss.
    /// </summary>
    [Theory]
    [InlineData(0, 2.0f, true)]
    [InlineData(1, 2.5f, true)]
    [InlineData(0, 6f, false)]
    public void The_robots_attack_event_hurts_a_rooster_in_reach_by_its_punch_amount(int attack, float distance, bool hurt)
    {
        WalkableGround();
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), new Vector3(0f, 0f, distance), Rotation.Euler(0f, 180f, 0f));
        // Agent and brain are off so the rooster keeps the distance the case asks for; otherwise
        // it could walk into reach in the 6 unit case.
        rooster.GetComponent<NavMeshAgent>()!.enabled = false;
        rooster.GetComponent<GenericAI>()!.enabled = false;
        EnemyHandler health = rooster.GetComponent<EnemyHandler>()!;
        Host.RunFrames(10);
        robot.attacks.RoosterAttacks(attack);
        Host.RunSeconds(1.5f);
        // The comparison is exact, so in the 1.5 seconds allowed a hit must count once, and a miss
        // must leave health untouched.
        float expected = hurt ? ActorsEnemies.RoosterHealth - ActorsEnemies.RoosterPunch : ActorsEnemies.RoosterHealth;
        Assert.Equal(expected, health.currentHealth);
    }

    [Fact]
    public void A_rooster_chases_the_robot_and_its_strikes_take_the_players_health()
    {
        ModeSelection.modeNumber = 1;
        WalkableGround();
        ActorsWalkingRobot robot = null!;
        // The robot is created inside the configure callback, which must have run by the time
        // Build returns, since the variable is used right after. It takes slot 0 of both the
        // player forms and their cameras.
        LevelScene scene = LevelScene.Build(Host, LevelScene.Records((100, 5)), () => LevelScene.SimpleLevels(1), withAudio: false, configure: s =>
        {
            robot = ActorsPlayer.CreateWalkingRobot(new Vector3(0f, 0f, 0f), Quaternion.Identity);
            s.Forms.Player[0] = robot.root;
            s.Forms.playerCam[0] = robot.cameraObject;
        });
        Host.RunFrames(5);
        // Read after a few frames so that the rooster is placed relative to where the robot really
        // stands, about 11.3 units away on the diagonal.
        Vector3 start = robot.root.transform.position;
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), start + new Vector3(8f, 0f, 8f), Quaternion.Identity);
        GenericAI brain = rooster.GetComponent<GenericAI>()!;
        Host.RunFrames(30);
        Assert.Equal(MyBehaviour.Find, brain.behavior);
        // Ten seconds cover both the walk to the robot and the first strike; the wait ends as soon
        // as health drops.
        Assert.True(Host.RunUntil(() => scene.Health.hp < 100f, 10f), "a strike landed");
        Assert.True(Vector3.Distance(rooster.transform.position, robot.root.transform.position) < 3f);
        // Since the wait stops at the first loss, the range bounds a single strike's cost: at
        // least 1 point and no more than 40.
        Assert.InRange(scene.Health.hp, 60f, 99f);
    }
}
