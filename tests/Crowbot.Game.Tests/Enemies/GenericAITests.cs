/*
 * Drives a melee enemy through short simulated runs and checks when it walks, stands, strikes,
 * makes its sound and hurts the player. A test usually builds the free-mode scene, bakes a
 * walkable plaza, places the player's robot and then creates the enemy, because the enemy looks
 * for its target and its mesh once frames run. The frame that finds a target still walks, so tests
 * that expect a strike run at least two frames. Strikes are counted through the audio records, and
 * the behaviour, animator bools and agent state are read straight from the enemy.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class GenericAITests : EnemyTestBase
{
    /// <summary>
    /// The names matter: HitSounds recognises a strike by a clip name that begins with "hit". At
    /// 0.2 s the tones are far shorter than the 1.6 s between strikes.
    /// </summary>
    private static readonly AudioClip[] HitClips = { LevelScene.Tone("hit0", 0.2f), LevelScene.Tone("hit1", 0.2f) };

    /// <summary>
    /// Creates the enemy and then overrides its agent's speed. Tests that need an exact distance
    /// pass speed 0, so the enemy turns and strikes but does not walk closer between placing and
    /// measuring.
    /// </summary>
    private GenericAI Melee(Vector3 position, float speed = 3.5f, float distanceToAttack = 10f)
    {
        GenericAI ai = EnemyBuilder.CreateMeleeEnemy("Rooster", position, hitClips: HitClips, distanceToAttack: distanceToAttack);
        ai.GetComponent<NavMeshAgent>()!.speed = speed;
        return ai;
    }

    /// <summary>
    /// Counts the plays recorded since the test began, not the sounds audible now, so the number
    /// grows by one per strike as long as the enemy has hit clips.
    /// </summary>
    private int HitSounds() => Audio.GetRecords().Count(r => r.ClipName.StartsWith("hit", StringComparison.Ordinal));

    /// <summary>
    /// Pins the strike range of 10 as inclusive: 10 strikes, 10.001 walks. The distance is compared
    /// to four decimals, fine enough to tell these two cases apart.
    /// </summary>
    [Theory]
    [InlineData(10f, MyBehaviour.Attack)]      // exactly the strike range: strike
    [InlineData(10.001f, MyBehaviour.Find)]    // a hair further: walk
    [InlineData(3f, MyBehaviour.Attack)]
    [InlineData(60f, MyBehaviour.Find)]
    public void Strikes_within_the_strike_range_and_walks_beyond_it(float distance, MyBehaviour expected)
    {
        FreeMode();
        BakePlaza(200f);
        Robot(new Vector3(0f, 0f, distance));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        // The first frame finds the target and the second measures the distance to it, so the
        // behaviour can be judged after two.
        Host.RunFrames(2);
        Assert.Equal(distance, ai.lastDistance, 4);
        Assert.Equal(expected, ai.behavior);
        Animator anim = ai.anim!;
        Assert.Equal(expected == MyBehaviour.Find, anim.GetBool(GenericAI.ChaseParameter));
        Assert.Equal(expected == MyBehaviour.Attack, anim.GetBool(GenericAI.AttackParameter));
        // The agent is halted while striking and released while walking; the two animator bools
        // are opposites in these cases.
        Assert.Equal(expected == MyBehaviour.Attack, ai.nav!.isStopped);
    }

    /// <summary>
    /// Shows why two frames are needed elsewhere: with the player 3 m away, the first frame still
    /// reports a distance of 100 and walks, and the second sees the true distance and strikes.
    /// </summary>
    [Fact]
    public void The_frame_that_finds_the_target_still_walks_even_when_the_player_is_in_range()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 3f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        Host.RunFrames(1);
        Assert.Equal(MyBehaviour.Find, ai.behavior);
        Assert.Equal(100f, ai.lastDistance);
        Assert.True(ai.anim!.GetBool(GenericAI.ChaseParameter));
        Host.RunFrames(1);
        Assert.Equal(MyBehaviour.Attack, ai.behavior);
    }

    [Fact]
    public void A_strike_blocks_the_next_one_for_1_6_seconds()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 2f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        Host.RunFrames(2);
        Assert.True(ai.isStriking);
        Assert.Equal(1, HitSounds());
        // The first strike began in the second frame, so after 1.55 s it is still running; the
        // further 0.1 s passes the 1.6 s mark and lets the second one start.
        Host.RunSeconds(1.55f);
        Assert.Equal(1, HitSounds());
        Assert.True(ai.isStriking);
        Host.RunSeconds(0.1f);
        // The strike ended at 1.6 s and the next frame struck again.
        Assert.Equal(2, HitSounds());
        Host.RunSeconds(1.6f);
        Assert.Equal(3, HitSounds());
    }

    [Fact]
    public void Striking_again_and_again_allocates_nothing_and_a_stopped_clock_holds_the_strike()
    {
        FreeMode();
        BakePlaza(100f);
        // In strike range but out of the damage box's reach: the strikes themselves, not the player's hurt, are measured.
        Robot(new Vector3(0f, 0f, 8f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        // Four seconds of warm-up let the first strikes do their one-time allocations before the
        // byte count is taken.
        Host.RunSeconds(4f);
        int before = HitSounds();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Strikes begin about every 1.6 s, near 0, 1.6 and 3.2 s in the warm-up, then near 4.8,
        // 6.4, 8.0 and 9.6 s. The window from 4 to 10.5 s therefore holds four and ends in the
        // middle of the last.
        Host.RunSeconds(6.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(before + 4, HitSounds());
        Assert.True(allocated == 0, $"{allocated} bytes over four strikes");

        // Game time stands still: the strike in progress neither ends nor repeats.
        Assert.True(ai.isStriking);
        // Three seconds is longer than a whole strike, so a timer that ran on the wall clock would
        // end it here and sound another.
        Time.timeScale = 0f;
        try
        {
            Host.RunSeconds(3f);
            Assert.True(ai.isStriking);
            Assert.Equal(before + 4, HitSounds());
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion throws; otherwise
            // later tests would run with a stopped clock.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void A_strike_runs_out_even_after_the_player_leaves()
    {
        FreeMode();
        BakePlaza(100f);
        GameObject robot = Robot(new Vector3(0f, 0f, 2f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        Host.RunFrames(2);
        // At 40 m the player is outside the strike range of 10. Behaviour returns to walking at
        // the next frame, while the strike flag runs down on its own timer.
        robot.transform.position = new Vector3(0f, 0f, 40f);
        Host.RunFrames(1);
        Assert.Equal(MyBehaviour.Find, ai.behavior);
        Assert.True(ai.isStriking);
        Host.RunSeconds(1.6f);
        Assert.False(ai.isStriking);
    }

    [Fact]
    public void Without_a_player_it_stands_with_both_bools_off()
    {
        LevelScene s = FreeMode();
        BakePlaza(100f);
        // Hidden before the enemy exists, so the search never has an active player form to find.
        s.Robot.SetActive(false);
        GenericAI ai = Melee(Vector3.Zero);
        Host.RunFrames(3);
        Assert.Equal(MyBehaviour.Wander, ai.behavior);
        Assert.Null(ai.target);
        Assert.False(ai.anim!.GetBool(GenericAI.ChaseParameter));
        Assert.False(ai.anim.GetBool(GenericAI.AttackParameter));
        Assert.True(ai.nav!.isStopped);
    }

    [Fact]
    public void A_hidden_target_stays_the_target_and_a_destroyed_one_is_replaced()
    {
        LevelScene s = FreeMode();
        BakePlaza(100f);
        GameObject robot = Robot(new Vector3(0f, 0f, 30f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        Host.RunFrames(2);
        Assert.Same(robot.transform, ai.target);
        robot.SetActive(false);
        GameObject bike = s.Forms.Player[1];
        bike.SetActive(true);
        // The bike at 5 m would be struck at once if it were the target, while the hidden robot at
        // 30 m gives walking. The behaviour check below thus confirms which of the two is being
        // measured.
        bike.transform.position = new Vector3(0f, 0f, 5f);
        Host.RunFrames(2);
        Assert.Same(robot.transform, ai.target);
        Assert.Equal(MyBehaviour.Find, ai.behavior);
        EngineObject.Destroy(robot);
        // Leaves room for the destroyed target to be dropped, the bike to be found in a frame that
        // still walks, and the 5 m distance to be measured in the next.
        Host.RunFrames(3);
        Assert.Same(bike.transform, ai.target);
        Assert.Equal(MyBehaviour.Attack, ai.behavior);
    }

    [Fact]
    public void It_walks_up_to_the_player_faces_it_and_its_strikes_hurt()
    {
        LevelScene s = FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 20f));
        // A range of 1.5 makes it cover about 18.5 m; at 3.5 m/s that takes a little over 5 s,
        // well inside the 15 s limit.
        GenericAI ai = Melee(Vector3.Zero, distanceToAttack: 1.5f);
        Assert.True(Host.RunUntil(() => ai.behavior == MyBehaviour.Attack, 15f));
        Vector3 to = Vector3.Normalize(s.Robot.transform.position - ai.transform.position);
        Assert.True(Vector3.Dot(ai.transform.forward, to) > 0.999f);
        // The attack clips open the damage box in front of it, and the player inside it is hurt.
        Assert.True(Host.RunUntil(() => s.Health.hp < 100f, 5f));
    }

    [Fact]
    public void Facing_a_target_above_pitches_the_enemy()
    {
        FreeMode();
        BakePlaza(100f);
        // The player stands 2 m up and 2 m ahead, about 2.8 m away, so the facing direction rises
        // by 45 degrees and its Y is about 0.71.
        Robot(new Vector3(0f, 2f, 2f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        Host.RunFrames(2);
        Assert.Equal(MyBehaviour.Attack, ai.behavior);
        Vector3 to = Vector3.Normalize(new Vector3(0f, 2f, 2f) - ai.transform.position);
        Assert.True(Vector3.Dot(ai.transform.forward, to) > 0.999f);
        Assert.True(ai.transform.forward.Y > 0.5f);
    }

    [Fact]
    public void The_damage_box_opens_for_a_tenth_of_a_second()
    {
        FreeMode();
        GenericAI ai = Melee(Vector3.Zero);
        Host.RunFrames(1);
        GameObject box = ai.triggerBox!.gameObject;
        Assert.False(box.activeSelf);
        // Called directly instead of through an attack clip, so the box's timing is measured by
        // itself: still open after 0.09 s, shut after 0.12 s.
        ai.TriggerDamage();
        Assert.True(box.activeSelf);
        Host.RunSeconds(0.09f);
        Assert.True(box.activeSelf);
        Host.RunSeconds(0.03f);
        Assert.False(box.activeSelf);
    }

    [Fact]
    public void Without_attack_variants_or_hit_sounds_the_strike_keeps_its_rhythm_silently()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 2f));
        GenericAI ai = Melee(Vector3.Zero, speed: 0f);
        // Emptied before the first frame runs, so no strike has a variant to play or a clip to
        // sound; the strike flag must still hold for its normal time.
        ai.animStateName = Array.Empty<string>();
        ai.hitClips = Array.Empty<AudioClip>();
        Host.RunFrames(2);
        Assert.True(ai.isStriking);
        Host.RunSeconds(1f);
        Assert.True(ai.isStriking);
        Assert.Equal(0, HitSounds());
    }

    [Fact]
    public void An_enemy_off_the_navigation_mesh_stands_and_says_so_once()
    {
        FreeMode();
        // The plaza reaches 10 m from the origin, so an enemy at x = 200 has no mesh under it. It
        // wants to walk to the player 40 m away but must stay exactly where it was put.
        BakePlaza(20f);
        Robot(new Vector3(200f, 0f, 0f));
        GenericAI ai = Melee(new Vector3(200f, 0f, 40f));
        Host.RunSeconds(2f);
        Assert.Equal(MyBehaviour.Find, ai.behavior);
        Assert.Equal(new Vector3(200f, 0f, 40f), ai.transform.position);
        // Two seconds is well over a hundred frames, so a count of 1 shows that the message is not
        // repeated per frame.
        Assert.Equal(1, Log.Count("navigation agent is not on the navigation mesh"));
    }

    [Fact]
    public void The_hit_reaction_plays_the_damage_state()
    {
        FreeMode();
        GenericAI ai = Melee(Vector3.Zero);
        Host.RunFrames(1);
        GetAnimator hurt = ai.GetComponent<GetAnimator>()!;
        // The hit reaction must drive the same animator as the enemy's behaviour, or the state
        // checked below would belong to another one.
        Assert.Same(ai.anim, hurt.anims);
        hurt.Animations();
        Host.RunFrames(1);
        Assert.True(ai.anim!.GetCurrentAnimatorStateInfo(0).IsName(GetAnimator.DamageState));
    }
}
