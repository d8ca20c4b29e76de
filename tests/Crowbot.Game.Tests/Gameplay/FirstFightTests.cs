using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Tests.Actors;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// What makes a first fight readable and fair, on a lot with the real robot and real enemy roosters: the aim
/// assist of the peck and slam, the wind-up an enemy shows before its strike (on the strike's own cadence), the
/// robot's reaction to a blow, and the hurt overlay that tints only the screen's edges.
/// </summary>
public class FirstFightTests : ActorsTestBase
{
    private ActorsWalkingRobot _robot = null!;
    private LevelScene _scene = null!;
    private PlayerHitReaction _reaction = null!;

    private AudioSystem Audio => Host.World.GetSystem<AudioSystem>();

    private int Plays(string clip) => Audio.GetRecords().Count(r => r.ClipName == clip);

    private void Lot()
    {
        ModeSelection.modeNumber = 1;
        WalkableGround();
        _scene = LevelScene.Build(Host, LevelScene.Records((100000, 5)), () => LevelScene.SimpleLevels(1), withAudio: false, configure: s =>
        {
            _robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
            s.Forms.Player[0] = _robot.root;
            s.Forms.playerCam[0] = _robot.cameraObject;
            _robot.root.AddComponent<FormLooks>();
            AudioSource voice = s.Forms.gameObject.AddComponent<AudioSource>();
            _reaction = s.Forms.gameObject.AddComponent<PlayerHitReaction>();
            _reaction.forms = s.Forms;
            _reaction.source = voice;
            _reaction.hurtClip = GameSounds.Get(GameSounds.RobotHurt);
        });
        Host.RunFrames(5);
    }

    private static GameObject StillRooster(Vector3 at)
    {
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), at, Quaternion.Identity);
        rooster.GetComponent<GenericAI>()!.enabled = false;
        rooster.GetComponent<NavMeshAgent>()!.enabled = false;
        return rooster;
    }

    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * 180f / MathF.PI;

    [Theory]
    // the rooster's bearing from the robot's nose (degrees) and distance, assist on, whether the robot turns to it
    [InlineData(40f, 3.6f, true, true)]
    [InlineData(-40f, 4.5f, true, true)]
    [InlineData(0f, 2.0f, true, true)]
    [InlineData(120f, 3f, true, false)]
    [InlineData(0f, 7f, true, false)]
    [InlineData(40f, 3.6f, false, false)]
    public void Aim_assist_turns_a_peck_to_the_nearest_enemy_in_a_short_cone_and_steps_in_to_reach_it(float bearing, float distance, bool on, bool turns)
    {
        Lot();
        float rad = bearing * MathF.PI / 180f;
        var at = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance;
        GameObject rooster = StillRooster(at);
        AimAssist assist = _robot.root.GetComponent<AimAssist>()!;
        assist.followSettings = false;
        assist.on = on;
        Host.RunFrames(3);
        AIDamage health = rooster.GetComponent<AIDamage>()!;

        assist.Aim();
        _robot.attacks.RoosterAttacks(0);
        Host.RunSeconds(0.8f);
        if (turns)
        {
            Assert.Same(health, assist.lastTarget);
            Assert.InRange(MathF.Abs(Yaw(_robot.root.transform) - bearing), 0f, 6f);
            Vector3 gap = rooster.transform.position - _robot.root.transform.position;
            Assert.InRange(new Vector2(gap.X, gap.Z).Length(), 1.5f, MathF.Max(2.05f, distance > 2f ? 2.05f : distance + 0.05f));
            Assert.True(health.currentHealth < health.MaxHealth, "the peck lands");
        }
        else
        {
            Assert.Null(assist.lastTarget);
            Assert.InRange(Yaw(_robot.root.transform), -1f, 1f);
            Assert.True(_robot.root.transform.position.LengthSquared() < 0.01f, "the robot stays where it stood");
            // Out of the blow's reach (3 m) without the step in: the peck misses.
            if (distance > ActorsPlayer.AttackRadius) Assert.Equal(health.MaxHealth, health.currentHealth);
        }
    }

    [Fact]
    public void Aim_assist_passes_over_the_dead_and_picks_the_nearest_of_two()
    {
        Lot();
        GameObject dead = StillRooster(new Vector3(0.5f, 0f, 1.5f));
        GameObject far = StillRooster(new Vector3(-1.5f, 0f, 3.8f));
        GameObject near = StillRooster(new Vector3(1.5f, 0f, 2.6f));
        AimAssist assist = _robot.root.GetComponent<AimAssist>()!;
        assist.followSettings = false;
        Host.RunFrames(3);
        dead.GetComponent<AIDamage>()!.Damage(1000f);
        assist.Aim();
        Assert.Same(near.GetComponent<AIDamage>(), assist.lastTarget);
    }

    [Fact]
    public void An_enemy_winds_up_with_a_pose_and_a_sound_before_each_strike_and_strikes_on_its_own_cadence()
    {
        Lot();
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), new Vector3(0f, 0f, 6f), Quaternion.Identity);
        GenericAI brain = rooster.GetComponent<GenericAI>()!;
        StrikeTelegraph telegraph = rooster.GetComponent<StrikeTelegraph>()!;
        _scene.Health.maxHealth = _scene.Health.hp = 1e6f;
        var Animator = rooster.GetComponent<Crowbot.Platform.Animation.Animator>()!;

        var strikes = new List<float>();
        var warnings = new List<float>();
        bool striking = false;
        int warned = 0;
        bool posed = false;
        for (int f = 0; f < 64 * 8; f++)
        {
            Host.RunFrames(1);
            if (brain.isStriking && !striking) strikes.Add(Time.time);
            striking = brain.isStriking;
            if (telegraph.warnings != warned)
            {
                warned = telegraph.warnings;
                warnings.Add(Time.time);
            }
            if (Animator.GetCurrentAnimatorStateInfo(0).IsName(RoosterEnemyAnimations.WindUpState)) posed = true;
        }
        Assert.True(strikes.Count >= 4, $"{strikes.Count} strikes");
        // The cadence stays: one strike every 1.6 s.
        for (int i = 1; i < strikes.Count; i++) Assert.InRange(strikes[i] - strikes[i - 1], 1.55f, 1.7f);
        // Every strike has its warning shortly before: the first as the rooster closes in, the rest half a second ahead.
        Assert.Equal(strikes.Count, warnings.Count(w => w <= strikes[^1]));
        for (int i = 0; i < strikes.Count; i++)
        {
            float lead = strikes[i] - warnings[i];
            Assert.InRange(lead, i == 0 ? 0.05f : 0.4f, i == 0 ? 1.5f : 0.6f);
        }
        Assert.True(posed, "the wind-up pose plays");
        Assert.True(Plays(GameSounds.StrikeWarning) >= strikes.Count);
    }

    [Fact]
    public void A_blow_on_the_robot_flashes_it_plays_one_hurt_sound_and_flinches_it_unless_it_is_attacking()
    {
        Lot();
        Audio.ClearRecords();
        FormLooks looks = _robot.root.GetComponent<FormLooks>()!;
        // One blow lands as several touches in a row.
        for (int i = 0; i < 6; i++)
        {
            _scene.Health.UpdateHealth(2f, HealthMode.subtract);
            Host.RunFrames(1);
            if (i == 0) Assert.True(looks.flashing, "the robot flashes as the blow lands");
        }
        Assert.Equal(1, Plays(GameSounds.RobotHurt));
        Assert.Equal(1, _reaction.flinches);
        Assert.True(_robot.animator.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.DamageState));
        Host.RunSeconds(0.5f);
        Assert.False(looks.flashing);

        // Mid-peck, the blow still flashes and sounds but does not cut the attack short.
        Host.RunSeconds(1f);
        _robot.attacks.RoosterAttacks(0);
        Host.RunFrames(4);
        _scene.Health.UpdateHealth(2f, HealthMode.subtract);
        Host.RunFrames(1);
        Assert.Equal(2, Plays(GameSounds.RobotHurt));
        Assert.Equal(1, _reaction.flinches);
        Assert.True(_robot.animator.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.NeckAttackState));
    }

    [Fact]
    public void The_hurt_overlay_tints_the_screens_edges_and_leaves_its_middle_clear()
    {
        Lot();
        Image blood = _scene.Ui.bloodEff.GetComponent<Image>()!;
        Assert.Same(UiVignette.Sprite, blood.sprite);
        Assert.Equal(0f, UiVignette.AlphaAt(0.5f, 0.5f));
        Assert.Equal(0f, UiVignette.AlphaAt(0.3f, 0.65f));
        Assert.True(UiVignette.AlphaAt(0.01f, 0.5f) > 0.9f);
        Assert.True(UiVignette.AlphaAt(0.98f, 0.98f) > 0.95f);
        // At its peak the tint is a band round the border: the middle three fifths each way, and the middle of each
        // side up to a tenth of the screen from the edge, stay clear; on the whole screen it is on average under a
        // quarter of its full strength.
        float sum = 0f;
        int samples = 0;
        for (float v = 0.005f; v < 1f; v += 0.01f)
        {
            for (float u = 0.005f; u < 1f; u += 0.01f)
            {
                float a = UiVignette.AlphaAt(u, v);
                samples++;
                sum += a;
                bool middle = u > 0.2f && u < 0.8f && v > 0.2f && v < 0.8f;
                bool sideMiddle = (MathF.Abs(u - 0.5f) < 0.1f && v > 0.1f && v < 0.9f) || (MathF.Abs(v - 0.5f) < 0.1f && u > 0.1f && u < 0.9f);
                if (middle || sideMiddle) Assert.True(a == 0f, $"the view at ({u:0.00}, {v:0.00}) is tinted {a:0.00}");
            }
        }
        Assert.True(sum / samples < 0.25f, $"the screen is tinted {sum / samples:0.00} of full strength on average");
        _scene.Gm.ShowBloodEffect();
        Assert.True(_scene.Ui.bloodEff.activeSelf);
    }
}
