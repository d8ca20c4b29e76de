/*
 * Checks the animator-driven brain of a human enemy through idle, patrol, chase and attack, and
 * the strike that opens its damage trigger. Boolean parameters on the Animator steer its states,
 * and a state follows its parameter one frame later, so Param reads the decision and In the
 * result. A test places the player at a chosen distance, steps the Host and compares the two.
 * Where no plaza is baked the enemy cannot walk, which keeps a distance exact; tests that need
 * movement bake one first.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class StateMachineAITests : EnemyTestBase
{
    /// <summary>
    /// The container's children are the way points, so a container without children means an enemy
    /// with nowhere to patrol.
    /// </summary>
    private static GameObject WayPoints(params Vector3[] points)
    {
        var container = new GameObject("Way Points");
        for (int i = 0; i < points.Length; i++)
        {
            var p = new GameObject("Point " + i, container.transform);
            p.transform.position = points[i];
        }
        return container;
    }

    /// <summary>
    /// The chase range is fixed at 8 m here, so a player at 60 m plays no part and one at 7 m is
    /// chased.
    /// </summary>
    private static HumanAiRef Human(Vector3 position, GameObject? wayPoints, float attackRange = 1.5f) =>
        EnemyBuilder.CreateHumanEnemy("Thug", position, wayPoints, chaseRange: 8f, attackRange: attackRange);

    private static Animator Anim(HumanAiRef h) => h.GetComponent<Animator>()!;

    private static bool In(HumanAiRef h, string state) => Anim(h).GetCurrentAnimatorStateInfo(0).IsName(state);

    private static bool Param(HumanAiRef h, string name) => Anim(h).GetBool(name);

    /// <summary>
    /// With the player at 60 m, only the idle timer can end the idle state.
    /// </summary>
    [Fact]
    public void Idle_turns_to_patrol_only_after_strictly_more_than_five_seconds()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 60f));
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f)));
        Host.RunFrames(1);
        IdleState idle = Anim(h).GetBehaviour<IdleState>()!;
        bool sawFive = false;
        while (!Param(h, HumanAiRef.PatrollingParameter))
        {
            Host.RunFrames(1);
            // The exact comparison works because 1/64 is a power of two and its sums stay exact in
            // a float: 320 frames give 5.0, and the next gives 5.015625, the first value above the
            // limit.
            if (idle.timeInState == 5f)
            {
                // 1/64 s frames add up to exactly 5.0: not yet.
                sawFive = true;
                Assert.False(Param(h, HumanAiRef.PatrollingParameter));
            }
            // Fails the test if the parameter is not set in time; without it the loop could run
            // for ever.
            Assert.True(idle.timeInState < 6f);
        }
        Assert.True(sawFive);
        Assert.True(idle.timeInState > 5f);
        // The parameter was set in the last frame, and the animator needs one more to enter the
        // patrol state, where the speed is set.
        Host.RunFrames(1);
        Assert.True(In(h, HumanAiAnimator.Patrol));
        Assert.Equal(PatrolState.PatrolSpeed, h.GetComponent<NavMeshAgent>()!.speed);
    }

    [Fact]
    public void The_idle_and_patrol_cycle_runs_five_then_ten_seconds_and_stops_where_it_stands()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 60f));
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(12f, 0f, 0f), new Vector3(-12f, 0f, 6f), new Vector3(0f, 0f, -12f)));
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Patrol), 6f));
        float start = Time.time;
        Vector3 from = h.transform.position;
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Idle), 11f));
        // The patrol ends a little after 10 s, since the change of state costs a frame as well;
        // the 0.1 s of slack is about six frames.
        Assert.InRange(Time.time - start, 10f, 10.1f);
        Assert.True(Vector3.Distance(from, h.transform.position) > 1f, "it walked while patrolling");

        // Leaving the patrol sent the agent to where it stood: it stays there through the idle.
        NavMeshAgent agent = h.GetComponent<NavMeshAgent>()!;
        Vector3 stopped = h.transform.position;
        Assert.True(Vector3.Distance(agent.destination, stopped) < 0.5f);
        // Four seconds stay below the 5 s idle limit, so any movement here would be left over from
        // the patrol. The 2 s allowed afterwards carry the idle past that limit.
        Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(stopped, h.transform.position) < 0.3f);
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Patrol), 2f));
    }

    [Fact]
    public void Each_patrol_adds_the_way_points_again_and_a_reached_point_gives_a_new_one_at_once()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 60f));
        // Way points at the enemy's feet: it has always arrived, so it picks a new point every frame.
        HumanAiRef h = Human(Vector3.Zero, WayPoints(Vector3.Zero, Vector3.Zero));
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Patrol), 6f));
        PatrolState patrol = Anim(h).GetBehaviour<PatrolState>()!;
        // Two way points give 2 entries on the first patrol and 4 on the second, because entering
        // the state adds to the list without clearing it. The same PatrolState object serves both
        // patrols, so its list lasts between them.
        Assert.Equal(2, patrol.wayPointEntries);
        Host.RunSeconds(1f);
        Assert.True(In(h, HumanAiAnimator.Patrol));
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Idle), 10f));
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Patrol), 6f));
        Assert.Equal(4, patrol.wayPointEntries);
    }

    [Theory]
    [InlineData(8f, false)]    // exactly the chase range: not chased
    [InlineData(7.99f, true)]
    public void A_player_at_exactly_the_chase_range_is_not_chased(float distance, bool chased)
    {
        // No navigation mesh: the enemy cannot move, so the distance stays what the test set.
        FreeMode();
        Robot(new Vector3(0f, 0f, distance));
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)));
        Host.RunSeconds(1f);
        Assert.Equal(chased, Param(h, HumanAiRef.ChasingParameter));
        Assert.Equal(chased, In(h, HumanAiAnimator.Chase));
    }

    [Fact]
    public void A_chase_is_given_up_only_beyond_the_chase_range()
    {
        FreeMode();
        GameObject robot = Robot(new Vector3(0f, 0f, 7f));
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)));
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Chase), 1f));
        Assert.Equal(ChaseState.ChaseSpeed, h.GetComponent<NavMeshAgent>()!.speed);
        // At exactly 8 m a chase neither starts nor ends: starting needs less than the range and
        // giving up needs more. A chaser therefore holds on at 8 and lets go at 8.01.
        robot.transform.position = new Vector3(0f, 0f, 8f);
        Host.RunSeconds(2f);
        Assert.True(Param(h, HumanAiRef.ChasingParameter));
        Assert.True(In(h, HumanAiAnimator.Chase));
        robot.transform.position = new Vector3(0f, 0f, 8.01f);
        Host.RunFrames(1);
        Assert.False(Param(h, HumanAiRef.ChasingParameter));
        Host.RunFrames(1);
        Assert.True(In(h, HumanAiAnimator.Idle));
    }

    [Fact]
    public void A_chaser_that_gives_up_stops_where_it_stands()
    {
        FreeMode();
        BakePlaza(100f);
        GameObject robot = Robot(new Vector3(0f, 0f, 7f));
        // An attack range of 0 keeps the enemy out of the attack state, so the only way out of the
        // chase is to give up.
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)), attackRange: 0f);
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Chase), 1f));
        // Half a second gets it running, so that stopping can be told from never having moved.
        Host.RunSeconds(0.5f);
        robot.transform.position = new Vector3(0f, 0f, 40f);
        Assert.True(Host.RunUntil(() => !In(h, HumanAiAnimator.Chase), 1f));
        Vector3 stopped = h.transform.position;
        // Two seconds are shorter than the 5 s idle, so no patrol can start and move it.
        Host.RunSeconds(2f);
        Assert.True(Vector3.Distance(stopped, h.transform.position) < 0.3f);
    }

    [Fact]
    public void With_an_attack_range_of_zero_it_chases_but_never_attacks()
    {
        FreeMode();
        BakePlaza(100f);
        Robot(new Vector3(0f, 0f, 6f));
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)), attackRange: 0f);
        bool attacked = false;
        float closest = float.MaxValue;
        // These 384 frames, 6 s, are checked one by one so that an attack lasting a single frame
        // is not missed. The smallest gap is kept to show that the enemy did reach the player and
        // still did not strike.
        for (int i = 0; i < 64 * 6; i++)
        {
            Host.RunFrames(1);
            attacked |= Param(h, HumanAiRef.AttackingParameter) || In(h, HumanAiAnimator.Attack);
            closest = MathF.Min(closest, Vector3.Distance(h.transform.position, Scene.Robot.transform.position));
        }
        Assert.False(attacked);
        Assert.True(In(h, HumanAiAnimator.Chase));
        Assert.True(closest < 1f, $"it ran up to the player ({closest:F2} m)");
    }

    [Fact]
    public void Within_the_attack_range_it_faces_the_player_strikes_and_chases_again_when_the_player_steps_away()
    {
        LevelScene s = FreeMode();
        BakePlaza(100f);
        GameObject robot = Robot(new Vector3(0f, 0f, 6f));
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)), attackRange: 1.5f);
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Attack), 5f));
        // The attack clip's event opens the damage trigger: the player standing in it is hurt, with a voice line.
        Assert.True(Host.RunUntil(() => s.Health.hp < 100f, 3f));
        Assert.Contains(Audio.GetRecords(), r => r.ClipName.StartsWith("vo", StringComparison.Ordinal));
        // One metre ahead and one up is about 1.41 m away, still inside the 1.5 m attack range.
        // The enemy must tilt as well as turn: facing level along z would give a dot product of
        // only about 0.71 with this direction.
        robot.transform.position = h.transform.position + new Vector3(0f, 1f, 1f);
        Host.RunFrames(1);
        Vector3 to = Vector3.Normalize(robot.transform.position - h.transform.position);
        Assert.True(Vector3.Dot(h.transform.forward, to) > 0.999f);

        // Five metres is beyond the attack range but within the chase range, so the enemy goes
        // back to chasing. The parameter falls in the first frame and the state follows in the
        // second.
        robot.transform.position = h.transform.position + new Vector3(0f, 0f, 5f);
        Host.RunFrames(1);
        Assert.False(Param(h, HumanAiRef.AttackingParameter));
        Host.RunFrames(1);
        Assert.True(In(h, HumanAiAnimator.Chase));
        // "isPatrolling" and "isChasing" stay as they were while it attacked.
        Assert.True(Param(h, HumanAiRef.ChasingParameter));
    }

    [Fact]
    public void The_damage_trigger_opens_for_a_tenth_of_a_second_with_a_voice_line_each_time()
    {
        FreeMode();
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)));
        Host.RunFrames(1);
        GameObject trigger = h.damageTrigger!;
        // Counts the voice clips recorded so far, so a second strike shows as 2 and not as a fresh
        // 1.
        int Voices() => Audio.GetRecords().Count(r => r.ClipName.StartsWith("vo", StringComparison.Ordinal));
        h.TriggerDamage();
        Assert.True(trigger.activeSelf);
        Assert.Equal(1, Voices());
        // The trigger is still open at 0.09 s and shut at 0.12 s, which brackets the tenth of a
        // second.
        Host.RunSeconds(0.09f);
        Assert.True(trigger.activeSelf);
        Host.RunSeconds(0.03f);
        Assert.False(trigger.activeSelf);
        h.TriggerDamage();
        Assert.Equal(2, Voices());
    }

    [Fact]
    public void Without_a_damage_trigger_or_an_audio_director_the_strike_event_still_runs()
    {
        FreeMode(withAudio: false);
        HumanAiRef h = Human(Vector3.Zero, WayPoints(new Vector3(5f, 0f, 0f)));
        h.damageTrigger = null;
        Host.RunFrames(1);
        h.TriggerDamage();
        // Runs past the 0.1 s opening, so that whatever is due at its end also meets the missing
        // trigger.
        Host.RunSeconds(0.2f);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.False(h.damageTrigger is not null);
    }

    [Fact]
    public void An_enemy_without_way_points_stands_in_idle_but_still_chases()
    {
        FreeMode();
        BakePlaza(100f);
        GameObject robot = Robot(new Vector3(0f, 0f, 60f));
        HumanAiRef h = Human(Vector3.Zero, new GameObject("Empty Container"));
        // Twelve seconds is more than twice the idle limit, so an enemy with way points would have
        // left for its patrol.
        Host.RunSeconds(12f);
        Assert.True(In(h, HumanAiAnimator.Idle));
        Assert.False(Param(h, HumanAiRef.PatrollingParameter));
        // The message appears once for the enemy and not on each frame it stays idle.
        Assert.Equal(1, Log.Count("no patrol way points"));
        robot.transform.position = new Vector3(0f, 0f, 5f);
        Assert.True(Host.RunUntil(() => In(h, HumanAiAnimator.Chase), 1f));
    }
}
