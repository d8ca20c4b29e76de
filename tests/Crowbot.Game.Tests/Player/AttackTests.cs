/*
 * Drives the attack components directly, without input, and reads back animator states, health,
 * interface objects and sound counts. RobotAnimator builds the states and layers the components
 * address by name or index, and Robot puts PlayerAttacks on top with a damage radius and layer
 * mask. Tests run a frame after building, so that components can pick up their neighbours, and
 * another after an attack, so that the animator enters the new state. Enemies, the level state and
 * the log come from the base class.
 */
using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Player;

/// <summary>The robot's attacks, area damage, powers panel and the small attack helpers.</summary>
public class AttackTests : PlayerTestBase
{
    /// <summary>
    /// Enemies meant to be hit must be on this layer, because Robot builds its damage mask from it.
    /// </summary>
    private const int EnemyLayer = 8;

    /// <summary>An animator with the robot's states on layer 0 and the listed attacks on layer 6.</summary>
    private static Animator RobotAnimator(GameObject on)
    {
        var controller = new AnimatorController("Robot");
        AnimatorControllerLayer baseLayer = controller.AddLayer("Base");
        baseLayer.AddState("Idle");
        baseLayer.AddState("Neck Attack");
        baseLayer.AddState("Recorded");
        baseLayer.AddState("walk_0");
        // Fills indices 1 to 5, so that the attack layer added next lands on index 6, the one the
        // named attacks raise.
        for (int i = 1; i <= 5; i++) controller.AddLayer($"Layer {i}").AddState("Idle");
        // Starts at weight 0, so a test can tell by the weight whether a named attack raised the
        // layer.
        AnimatorControllerLayer attacks = controller.AddLayer("Attacks", 0f);
        attacks.AddState("Idle");
        attacks.AddState("Peck");
        attacks.AddState("Flip");
        attacks.AddState("Spin");
        Animator a = on.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    /// <summary>
    /// Leaves anims and jump unset; PlayerAttacks has them only after a frame has run, so callers
    /// run one before attacking. The particle objects start switched off, so an active one was lit
    /// by the call under test.
    /// </summary>
    private PlayerAttacks Robot(Vector3 at = default)
    {
        var go = new GameObject("Robot");
        go.transform.position = at;
        RobotAnimator(go);
        go.AddComponent<ThirdPersonCharacter>();
        PlayerAttacks attacks = go.AddComponent<PlayerAttacks>();
        attacks.landParticles = Hidden("Land Dust");
        attacks.neckParticles = Hidden("Neck Fire");
        attacks.neckParticles1 = Hidden("Neck Fire 2");
        attacks.damageRadius = 3;
        // A mask has one bit per layer, so layer 8 becomes 256 and layer 0 is left out.
        attacks.layerMask = 1 << EnemyLayer;
        return attacks;
    }

    private static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static string State(Animator a, int layer) => a.GetCurrentAnimatorStateInfo(layer).name;

    [Fact]
    public void The_neck_attack_plays_its_state_and_leaves_the_jump_alone_the_jumping_attack_also_jumps()
    {
        PlayerAttacks robot = Robot();
        Host.RunFrames(1);
        // The test never assigned these two, so the component must have found them on its own
        // object.
        Assert.Same(robot.GetComponent<Animator>(), robot.anims);
        Assert.Same(robot.GetComponent<ThirdPersonCharacter>(), robot.jump);

        robot.RoosterAttacks(0);
        Host.RunFrames(1);
        Assert.Equal("Neck Attack", State(robot.anims, 0));
        Assert.False(robot.jump.isJumping);

        robot.RoosterAttacks(1);
        // Checked before another frame runs: the jump flag is set within the call, while the
        // animator state needs the frame below.
        Assert.True(robot.jump.isJumping);
        Host.RunFrames(1);
        Assert.Equal("Recorded", State(robot.anims, 0));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(7)]
    public void Any_other_attack_number_does_nothing(int no)
    {
        PlayerAttacks robot = Robot();
        Host.RunFrames(1);
        robot.RoosterAttacks(no);
        Host.RunFrames(1);
        Assert.Equal("Idle", State(robot.anims, 0));
        Assert.False(robot.jump.isJumping);
    }

    [Fact]
    public void The_hit_takes_each_enemys_own_punch_once_per_collider_in_range_on_the_mask()
    {
        PlayerAttacks robot = Robot();
        // Two colliders on one enemy: hit twice.
        TestEnemy twice = Enemy("two colliders", new Vector3(1f, 0f, 0f), punch: 10f, layer: EnemyLayer);
        // Both colliders sit on the same enemy and within reach, so one strike takes 10 twice and
        // leaves 80 of 100.
        twice.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        twice.gameObject.AddComponent<BoxCollider>();
        TestEnemy once = Enemy("one collider", new Vector3(0f, 0f, -2f), punch: 7f, layer: EnemyLayer);
        once.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        TestEnemy far = Enemy("far", new Vector3(0f, 0f, 6f), punch: 10f, layer: EnemyLayer);
        // The near edge is 6 - 0.5 = 5.5 away, beyond the damage radius of 3.
        far.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        TestEnemy otherLayer = Enemy("other layer", new Vector3(-1f, 0f, 0f), punch: 10f, layer: 0);
        // Close enough to be hit, so only its layer keeps it at full health.
        otherLayer.gameObject.AddComponent<SphereCollider>().radius = 0.5f;
        // Health on the parent, collider on a child: the sphere touches the child only.
        TestEnemy parent = Enemy("health on parent", new Vector3(0f, 0f, 1.5f), punch: 10f, layer: EnemyLayer);
        var child = new GameObject("hit box", parent.transform) { layer = EnemyLayer };
        child.transform.localPosition = Vector3.Zero;
        // The collider is in range and on the mask, but its own object carries no health. The
        // parent staying at 100 shows that the strike does not search upwards.
        child.AddComponent<SphereCollider>().radius = 0.5f;
        // A collider on the mask without any enemy: the strike has to pass over it without
        // failing.
        var crate = new GameObject("crate") { layer = EnemyLayer };
        crate.transform.position = new Vector3(0f, 0f, -1f);
        crate.AddComponent<BoxCollider>();
        // The enemies and their colliders get frames to settle in before the strike looks for
        // them.
        Host.RunFrames(2);

        robot.Damage();
        Assert.Equal(80f, twice.currentHealth);
        Assert.Equal(93f, once.currentHealth);
        Assert.Equal(100f, far.currentHealth);
        Assert.Equal(100f, otherLayer.currentHealth);
        Assert.Equal(100f, parent.currentHealth);
    }

    [Fact]
    public void A_crowd_larger_than_the_hit_buffer_is_still_hit_whole()
    {
        PlayerAttacks robot = Robot();
        robot.damageRadius = 10;
        var crowd = new List<TestEnemy>();
        for (int i = 0; i < 80; i++)
        {
            // Spreads the 80 enemies evenly on a circle of radius 5, well inside the damage radius
            // of 10.
            float a = i * MathF.PI * 2f / 80f;
            TestEnemy e = Enemy($"e{i}", new Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f), punch: 1f, layer: EnemyLayer);
            e.gameObject.AddComponent<SphereCollider>().radius = 0.2f;
            crowd.Add(e);
        }
        Host.RunFrames(2);
        robot.Damage();
        // Each enemy has one collider and a punch of 1, so 99 means hit exactly once: none missed
        // and none struck twice.
        Assert.All(crowd, e => Assert.Equal(99f, e.currentHealth));
    }

    /// <summary>
    /// Levels count from 0, so level 4 is the fifth. It holds the panel back only in mode 0; the
    /// row with mode 1 and level 4 gets the panel like the others. The landing column picks
    /// LandParticles over Onpowers.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool> PowerRules => new()
    {
        // mode, level, landing: effect, jumpFaling, allPowers, landParticles afterwards
        { 0, 4, true, false, true, false }, // the jump effect is left as it was (on)
        { 0, 4, false, false, true, false },
        { 1, 4, true, true, true, true },
        { 1, 0, false, true, true, true },
        { 0, 5, true, true, true, true },
        { 0, 9, false, true, true, true },
        { 0, 0, true, true, true, true },
        { 0, 3, false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(PowerRules))]
    public void The_powers_panel_comes_back_except_on_the_fifth_level(int mode, int level, bool landing,
        bool effect, bool jumpFaling, bool allPowers)
    {
        PlayerAttacks robot = Robot();
        (_, UIManager ui) = LevelState(mode, level);
        // What the panel looked like before: the jump effect on, the rest off.
        ui.jumpFaling.SetActive(true);
        Host.RunFrames(1);
        if (landing) robot.LandParticles();
        else robot.Onpowers();
        Assert.Equal(effect, ui.effect.activeSelf);
        Assert.Equal(jumpFaling, ui.jumpFaling.activeSelf);
        Assert.Equal(allPowers, ui.allPowers.activeSelf);
        // Dust appears only for a landing, and not on the fifth level of mode 0. The expected
        // value is worked out here because the rows do not carry it.
        bool dust = landing && !(mode == 0 && level == 4);
        Assert.Equal(dust, robot.landParticles.activeSelf);
    }

    /// <summary>Counts how often its object was switched off and on.</summary>
    private sealed class Flips : Behaviour
    {
        /// <summary>
        /// Counted in the enable and disable callbacks, which catch a switch off and on within one
        /// call that the final state would hide.
        /// </summary>
        public int Offs, Ons;

        protected override void OnEnable() => Ons++;

        protected override void OnDisable() => Offs++;
    }

    [Fact]
    public void On_the_first_four_levels_the_panel_is_hidden_and_shown_again_in_the_same_call()
    {
        PlayerAttacks robot = Robot();
        (_, UIManager ui) = LevelState(0, 2);
        ui.generalCanvas.SetActive(true);
        ui.effect.SetActive(true);
        ui.allPowers.SetActive(true);
        Flips effect = ui.effect.AddComponent<Flips>();
        Flips powers = ui.allPowers.AddComponent<Flips>();
        // Adding the counter to an object that is already on may itself count as an enable, so
        // both start again from 0 before the call.
        effect.Ons = powers.Ons = 0;
        Host.RunFrames(1);
        robot.Onpowers();
        // One off and one on each: the objects were on before and are on again afterwards, so only
        // the counts reveal that the panel was hidden in between.
        Assert.Equal((1, 1), (effect.Offs, effect.Ons));
        Assert.Equal((1, 1), (powers.Offs, powers.Ons));
        Assert.True(ui.allPowers.activeSelf);
    }

    [Fact]
    public void While_a_powers_hider_is_on_the_panel_is_hidden_again_by_the_next_frame()
    {
        PlayerAttacks robot = Robot();
        (_, UIManager ui) = LevelState(1, 0);
        new GameObject("No Powers Here").AddComponent<PowersandParticles>();
        Host.RunFrames(1);
        robot.LandParticles();
        // The landing itself does show the panel. The hider acts when the next frame runs, so this
        // check must come before it.
        Assert.True(ui.allPowers.activeSelf);
        Host.RunFrames(1);
        Assert.False(ui.allPowers.activeSelf);
        Assert.False(ui.effect.activeSelf);
        Assert.False(ui.jumpFaling.activeSelf);
        // The landing dust is not the panel's.
        Assert.True(robot.landParticles.activeSelf);
    }

    [Fact]
    public void Without_a_level_the_powers_calls_log_once_and_change_nothing()
    {
        PlayerAttacks robot = Robot();
        Host.RunFrames(1);
        robot.LandParticles();
        robot.Onpowers();
        Assert.False(robot.landParticles.activeSelf);
        // Two different calls met the missing level, yet the message appears once in total.
        Assert.Equal(1, Log.Count("powers panel stays"));
    }

    [Fact]
    public void Neck_powers_light_their_effects_and_the_reset_drops_layer_zero()
    {
        PlayerAttacks robot = Robot();
        Host.RunFrames(1);
        robot.NeckPowerParticles();
        Assert.True(robot.neckParticles.activeSelf);
        // The first call lights only the first effect, so the two can be triggered separately.
        Assert.False(robot.neckParticles1.activeSelf);
        robot.NeckPowerParticles1();
        Assert.True(robot.neckParticles1.activeSelf);
        // Shows that the layer was at full weight before the reset, so the 0 below is the reset's
        // doing.
        Assert.Equal(1f, robot.anims.GetLayerWeight(0));
        robot.ResetPlayerAnimations();
        Assert.Equal(0f, robot.anims.GetLayerWeight(0));
    }

    [Theory]
    [InlineData(0, "Peck")]
    [InlineData(1, "Flip")]
    [InlineData(3, "Spin")]
    public void A_named_attack_raises_layer_six_and_plays_its_state(int no, string state)
    {
        var go = new GameObject("Robot Two");
        RobotAnimator(go);
        Paleyr2Attacks attacks = go.AddComponent<Paleyr2Attacks>();
        // The attack number is the index into this array, so 3 plays "Spin" and the entry at index
        // 2 is passed over.
        attacks.attackNames = new[] { "Peck", "Flip", "Unused", "Spin" };
        Host.RunFrames(1);
        // The layer is silent until an attack raises it, which makes the 1 further down
        // meaningful.
        Assert.Equal(0f, attacks.anims.GetLayerWeight(6));
        attacks.AttackPlayer2(no);
        Host.RunFrames(1);
        Assert.Equal(1f, attacks.anims.GetLayerWeight(6));
        Assert.Equal(state, State(attacks.anims, 6));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Named_attack_two_and_unknown_numbers_do_nothing(int no)
    {
        var go = new GameObject("Robot Two");
        RobotAnimator(go);
        Paleyr2Attacks attacks = go.AddComponent<Paleyr2Attacks>();
        // Indices 2 and 4 both hold a state that exists, so the lack of a reaction comes from the
        // number and not from a missing name.
        attacks.attackNames = new[] { "Peck", "Flip", "Spin", "Spin", "Spin" };
        Host.RunFrames(1);
        attacks.AttackPlayer2(no);
        Host.RunFrames(1);
        Assert.Equal(0f, attacks.anims.GetLayerWeight(6));
        Assert.Equal("Idle", State(attacks.anims, 6));
    }

    [Fact]
    public void A_named_attack_without_a_name_logs_once()
    {
        var go = new GameObject("Robot Two");
        RobotAnimator(go);
        Paleyr2Attacks attacks = go.AddComponent<Paleyr2Attacks>();
        attacks.attackNames = new[] { "Peck" };
        Host.RunFrames(1);
        // With a single name in the array, both 3 and 1 point past its end. Neither may raise the
        // layer, and the two calls share one log line.
        attacks.AttackPlayer2(3);
        attacks.AttackPlayer2(1);
        Assert.Equal(0f, attacks.anims.GetLayerWeight(6));
        Assert.Equal(1, Log.Count("has no animation state name"));
    }

    [Fact]
    public void The_cart_rider_walks_on_demand()
    {
        var go = new GameObject("Rider");
        RobotAnimator(go);
        RoosterMoverCart rider = go.AddComponent<RoosterMoverCart>();
        Host.RunFrames(1);
        rider.MoveUp();
        Host.RunFrames(1);
        // The test does not set anims; the rider has picked up the animator by the time MoveUp is
        // called.
        Assert.Equal("walk_0", State(rider.anims, 0));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Wing_flaps_sound_only_on_the_players_robot_and_overlap(bool isPlayer, int sounds)
    {
        var go = new GameObject("Dragon");
        DragonWingsSound wings = go.AddComponent<DragonWingsSound>();
        wings.source = go.AddComponent<AudioSource>();
        wings.clip = AudioClip.Create("flap", new float[4000], 8000);
        wings.isPlayer = isPlayer;
        Host.RunFrames(1);
        AudioSystem audio = Host.World.GetSystem<AudioSystem>();
        // The check uses the difference from this count, so sounds played earlier do not matter.
        long before = audio.PlayCount;
        wings.WingsSound();
        wings.WingsSound();
        Assert.Equal(sounds, audio.PlayCount - before);
        // The flaps start with no frame between them, and two active voices show that the second
        // did not cut off the first.
        if (isPlayer) Assert.Equal(2, audio.ActiveVoiceCount);
    }
}
