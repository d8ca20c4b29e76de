/*
 * Checks that values written in a level file take effect once the game runs. One short JSON level
 * is filled in by text replacement and parsed, then either played as a scene or reduced to a
 * single enemy entry that LevelEnemyValues applies to a fresh enemy; other tests build the entry
 * directly in code. Time passes only when a test steps the Host, so each check follows a fixed
 * number of frames or seconds. The game mode is static state, so a test that builds a scene sets
 * it first.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Presentation;
using Crowbot.Game.Tests.Actors;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// What a level file sets beyond its objectives, as the game plays it: the hour and the pace of the day, the
/// values of the enemies it places (health, what their attacks take, when they wake) and the goal line on the HUD.
/// </summary>
public class LevelValuesTests : ActorsTestBase
{
    /// <summary>
    /// LEVEL and GOAL are not JSON and must be replaced before parsing. LEVEL follows a value with
    /// no comma, so its filler starts with one; GOAL stands before the next field, so its filler
    /// ends with one. An empty filler leaves valid JSON.
    /// </summary>
    private const string OneLevel = """
        { "levels": [ { "name": "One", "spawn": [0, 0, 0] LEVEL, "objectives": [
            { "type": "Trigger", "missionStatement": "Go", GOAL "volume": [0, 0, 40], "drawPath": true, "pathTarget": [0, 0, 40] },
            { "type": "Destroy", "missionStatement": "Fight", "itemsToDestroy": 3, "enemies": [
                { "kind": "Rooster", "position": [5, 0, 0] }, { "kind": "Rooster", "position": [9, 0, 0] }, { "kind": "Rooster", "position": [13, 0, 0] } ] } ] } ] }
        """;

    private static LevelFile File(string level = "", string goal = "") =>
        LevelFileReader.Parse(OneLevel.Replace("LEVEL", level).Replace("GOAL", goal), "levels.json");

    /// <summary>
    /// Sets the mode before building, since a static value would otherwise carry over from an
    /// earlier test. The clock has to exist already, because the day-night setup is handed it while
    /// the scene is being built.
    /// </summary>
    private LevelScene PlayLevel(LevelFile file, Text clock, int mode = 0)
    {
        ModeSelection.modeNumber = mode;
        LevelScene scene = LevelScene.Build(Host, LevelScene.Records((100, 5)), () => LevelContentBuilder.Build(file, new LevelTemplates()), withAudio: false,
            configure: _ => DayNightPresets.Build(EnvironmentPalettes.Get(0), clock));
        Host.RunFrames(2);
        return scene;
    }

    /// <summary>
    /// The second row gives no fields and expects the defaults, 9 o'clock and 60 minutes. In the
    /// third, mode 1 ignores the file's 2 and 5 and keeps 8 o'clock and 24 minutes.
    /// </summary>
    [Theory]
    // mode, the level's fields, the clock at the start, real minutes per game day
    [InlineData(0, ", \"startTime\": 21, \"dayLength\": 30", "21 : 00", 30f)]
    [InlineData(0, "", "09 : 00", 60f)]
    [InlineData(1, ", \"startTime\": 2, \"dayLength\": 5", "08 : 00", 24f)]
    public void A_level_starts_at_its_own_hour_and_keeps_its_own_pace_of_day(int mode, string fields, string startClock, float minutes)
    {
        Text clock = Host.Build(() => new GameObject("Clock").AddComponent<Text>());
        PlayLevel(File(fields), clock, mode);
        DayNightCycle day = GameObject.FindObjectOfType<DayNightCycle>()!;
        Assert.Equal(minutes, day.targetDayLength);
        Assert.Equal(startClock, clock.text);

        // A real minute moves the clock 24 / minutes game hours.
        float before = ClockHours(clock.text);
        Host.RunSeconds(60f);
        // Adding 24 before the remainder keeps the difference positive over midnight: 23.5 to 0.3
        // gives 0.8, not -23.2.
        float moved = (ClockHours(clock.text) - before + 24f) % 24f;
        // For 30 minutes a day this expects 0.8 hours, or 48 game minutes. The margin of 0.05
        // hours is 3 game minutes, which leaves room for a clock read in whole minutes.
        Assert.InRange(moved, 24f / minutes - 0.05f, 24f / minutes + 0.05f);
    }

    /// <summary>
    /// Turns "21 : 30" into 21.5. The separator must match with its spaces, or the split yields one
    /// part and the parse throws.
    /// </summary>
    private static float ClockHours(string text)
    {
        string[] hm = text.Split(" : ");
        return int.Parse(hm[0]) + int.Parse(hm[1]) / 60f;
    }

    /// <summary>
    /// An enemy's own value wins outright and is not scaled: in the last row health stays 70
    /// although the level halves it. A damage of 0 counts as a set value, not as a missing one.
    /// </summary>
    [Theory]
    // the level's fields, the enemy's own, its health, what one blow takes (the box's amount times its touches)
    [InlineData("", "", ActorsEnemies.RoosterHealth, ActorsEnemies.StrikeDamage * ActorsEnemies.BlowTouches)]
    [InlineData("", ", \"health\": 40, \"damage\": 3", 40f, 3f)]
    [InlineData(", \"enemyHealthScale\": 0.5, \"enemyDamageScale\": 2", "", ActorsEnemies.RoosterHealth * 0.5f, ActorsEnemies.StrikeDamage * ActorsEnemies.BlowTouches * 2f)]
    [InlineData(", \"enemyHealthScale\": 0.5, \"enemyDamageScale\": 2", ", \"health\": 70, \"damage\": 0", 70f, 0f)]
    public void A_placed_rooster_takes_its_health_and_blow_from_its_entry_or_its_kind_times_the_levels_scale(string level, string own, float health, float perBlow)
    {
        // The position text picks out the first rooster alone, so only that entry gains the extra
        // fields. If the spacing here and in the JSON differ, nothing is replaced and no error
        // says so.
        string json = OneLevel.Replace("LEVEL", level).Replace("GOAL", "")
            .Replace("\"position\": [5, 0, 0] }", "\"position\": [5, 0, 0]" + own + " }");
        EnemyEntry entry = LevelFileReader.Parse(json, "levels.json").levels[0].objectives[1].enemies[0];
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), Vector3.Zero, Quaternion.Identity);
        new LevelEnemyValues().Apply(rooster, entry);
        Assert.Equal(health, rooster.GetComponent<AIDamage>()!.MaxHealth);
        // The box holds the damage of one touch, so it is multiplied back up to a whole blow;
        // comparing to three decimals absorbs the rounding of that split.
        Assert.Equal(perBlow, rooster.GetComponentInChildren<TriggerDamage>(includeInactive: true)!.damageAmount * ActorsEnemies.BlowTouches, 3);
    }

    [Fact]
    public void A_gunner_with_its_own_damage_fires_rounds_of_that_damage_and_gunners_of_one_damage_share_a_template()
    {
        ActorsArmory armory = ActorsArmory.Create();
        GameObject template = ActorsEnemies.CreateShooterTemplate(armory);
        // One instance serves all three gunners, as the sharing checked below is between enemies
        // given their values by the same object.
        var values = new LevelEnemyValues();
        GameObject a = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        GameObject b = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        GameObject plain = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        values.Apply(a, new EnemyEntry { kind = EnemyKind.Shooter, damage = 9f });
        values.Apply(b, new EnemyEntry { kind = EnemyKind.Shooter, damage = 9f });
        values.Apply(plain, new EnemyEntry { kind = EnemyKind.Shooter });
        GameObject Round(GameObject g) => g.GetComponentInChildren<ShootTowardsTarget>()!.bullet!;
        Assert.Equal(9f, Round(a).GetComponent<BulletDamage>()!.bulletDamage);
        // Compares references, not amounts: two gunners with damage 9 must hold the very same
        // round.
        Assert.Same(Round(a), Round(b));
        Assert.Same(armory.enemyBullet, Round(plain));
        // Also shows that making the 9-damage round left the armory's own round unchanged.
        Assert.Equal(ActorsArmory.ShooterRoundDamage, Round(plain).GetComponent<BulletDamage>()!.bulletDamage);
    }

    [Fact]
    public void A_blow_set_in_the_file_takes_about_that_much_from_a_robot_that_stands_in_it()
    {
        ModeSelection.modeNumber = 1;
        WalkableGround();
        ActorsWalkingRobot robot = null!;
        LevelScene scene = LevelScene.Build(Host, LevelScene.Records((100, 5)), () => LevelScene.SimpleLevels(1), withAudio: false, configure: s =>
        {
            robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
            s.Forms.Player[0] = robot.root;
            s.Forms.playerCam[0] = robot.cameraObject;
        });
        Host.RunFrames(5);
        GameObject rooster = EngineObject.Instantiate(ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create()), new Vector3(1.8f, 0f, 0f), Quaternion.Identity);
        new LevelEnemyValues().Apply(rooster, new EnemyEntry { kind = EnemyKind.Rooster, damage = 9f });
        GenericAI brain = rooster.GetComponent<GenericAI>()!;
        Assert.True(Host.RunUntil(() => scene.Health.hp < 100f, 3f), "the first blow lands");
        // The strike's damage box is open for a tenth of a second; once it has shut, the blow is all in.
        Host.RunSeconds(0.3f);
        float blow = 100f - scene.Health.hp;
        // Accepts 7.5 to 9 health, so up to a sixth of the blow may be missed, with 0.01 spare for
        // float error.
        Assert.InRange(blow, 9f * 5f / 6f - 0.01f, 9f + 0.01f);
    }

    [Fact]
    public void A_sleeping_rooster_stands_until_the_player_comes_near_or_hurts_it()
    {
        ModeSelection.modeNumber = 1;
        WalkableGround();
        ActorsWalkingRobot robot = null!;
        LevelScene.Build(Host, LevelScene.Records((100, 5)), () => LevelScene.SimpleLevels(1), withAudio: false, configure: s =>
        {
            robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
            s.Forms.Player[0] = robot.root;
            s.Forms.playerCam[0] = robot.cameraObject;
        });
        Host.RunFrames(5);
        GameObject template = ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create());
        var values = new LevelEnemyValues();
        // Both start beyond the wake range of 12: this one is 20 m from the robot at the origin,
        // the other about 42 m.
        GameObject near = EngineObject.Instantiate(template, new Vector3(0f, 0f, 20f), Quaternion.Identity);
        GameObject far = EngineObject.Instantiate(template, new Vector3(30f, 0f, -30f), Quaternion.Identity);
        values.Apply(near, new EnemyEntry { kind = EnemyKind.Rooster, wakeRange = 12f });
        values.Apply(far, new EnemyEntry { kind = EnemyKind.Rooster, wakeRange = 12f });
        Host.RunSeconds(2f);
        // Exact equality is meant: a sleeping rooster must not drift at all in two seconds.
        Assert.Equal(new Vector3(0f, 0f, 20f), near.transform.position);
        Assert.False(near.GetComponent<GenericAI>()!.enabled);

        // Walking up to 10 m wakes the near one; it comes for the robot.
        robot.root.transform.position = new Vector3(0f, 0f, 10f);
        Host.RunSeconds(1f);
        Assert.True(near.GetComponent<EnemyWake>()!.awake);
        Assert.True(Vector3.Distance(near.transform.position, new Vector3(0f, 0f, 20f)) > 1f, "the woken rooster moves");
        // The robot's move left this one 50 m away, still out of range, so only the hit below can
        // wake it.
        Assert.False(far.GetComponent<EnemyWake>()!.awake);

        // A hit from afar wakes the other.
        far.GetComponent<AIDamage>()!.Damage(1f);
        Host.RunFrames(2);
        Assert.True(far.GetComponent<EnemyWake>()!.awake);
        Assert.True(far.GetComponent<GenericAI>()!.enabled);
    }

    [Fact]
    public void The_goal_line_keeps_the_objective_in_play_readable_with_its_distance_or_its_count()
    {
        Text clock = Host.Build(() => new GameObject("Clock").AddComponent<Text>());
        LevelScene s = PlayLevel(File(goal: "\"goal\": \"Reach the tower\","), clock);
        Text line = s.Ui.goalText;
        Assert.True(Host.RunUntil(() => s.Ui.missionCanvas.activeSelf, 4f));
        // The line stays empty while the dialog is up and fills only after its OK.
        Assert.Equal("", line.text);

        s.Gm.OnMissionOk();
        Host.RunFrames(2);
        Assert.Equal("Reach the tower - 40 m", line.text);
        s.Robot.transform.position = new Vector3(0f, 0f, 22f);
        Host.RunFrames(2);
        // From z 22 the target at z 40 is 18 m off, yet 20 is shown: the distance is rounded
        // coarsely, not to the metre.
        Assert.Equal("Reach the tower - 20 m", line.text);

        // The next objective has no goal of its own: its line is made from its type, with the count so far.
        s.Robot.transform.position = new Vector3(0f, 0f, 40f);
        Assert.True(Host.RunUntil(() => s.Ui.missionCanvas.activeSelf, 4f));
        Assert.Equal("", line.text);
        s.Gm.OnMissionOk();
        Host.RunFrames(2);
        Assert.Equal(ObjectiveLine.DestroyGoal + "  0 / 3", line.text);
        // Counts one enemy as destroyed without a fight, which moves the line from 0 to 1 of the 3
        // that itemsToDestroy asks for.
        s.Objective(0, 1).CheckObjectiveComplete();
        Host.RunFrames(1);
        Assert.Equal(ObjectiveLine.DestroyGoal + "  1 / 3", line.text);
    }
}
