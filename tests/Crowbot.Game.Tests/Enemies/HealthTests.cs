/*
 * Checks how the player and enemies lose health, and what their deaths do to score, objectives,
 * population, effects and screens. Enemies come from the Enemy helper with their health already
 * wired to a death sequence, either EnemyHandler or EnemyWrapper, and need one frame after
 * creation before they are hit, since their start fills the health. Damage then runs the death
 * sequence within the call, while the object itself is removed about a quarter second later.
 * Effect templates carry a Marker, so Effects() counts the deaths that showed something.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class HealthTests : EnemyTestBase
{
    // ---- the player's health ----

    [Theory]
    [InlineData(90f, 30f, HealthMode.add, 100f, 0)]          // capped at the maximum, not 120
    [InlineData(50f, 15f, HealthMode.add, 65f, 0)]           // a health pick-up
    [InlineData(100f, 5f, HealthMode.subtract, 95f, 0)]
    [InlineData(100f, 1000f, HealthMode.subtract, -900f, 1)] // not clamped at 0: the bar is empty, the player dies once
    [InlineData(5f, 5f, HealthMode.subtract, 0f, 1)]         // 0 counts as dead
    [InlineData(100f, 30f, (HealthMode)7, 100f, 0)]          // an unknown direction changes nothing
    public void The_player_health_changes_as_told(float start, float amount, HealthMode mode, float expectedHp, int deaths)
    {
        // The explosion is a marked template, so each blast in the scene can be counted as one
        // player death.
        LevelScene s = FreeMode(configure: sc => sc.Ui.explosionParticle = EffectTemplate("Explosion"));
        HealthManager health = s.Health;
        health.hp = start;
        health.UpdateHealth(amount, mode);
        Assert.Equal(expectedHp, health.hp);
        // The bar shows health as a share of 100, limited to 0 to 1: 65 gives 0.65, while -900
        // gives 0 although the stored health stays negative.
        Assert.Equal(Math.Clamp(expectedHp / 100f, 0f, 1f), s.Ui.healthFill.fillAmount, 4);
        Assert.Equal(deaths, Effects().Length);
        // The flag, the game-over state and the hidden robot must change together; a case without
        // a death leaves all three as they were.
        Assert.Equal(deaths == 1, health.isPlayerDead);
        Assert.Equal(deaths == 1, s.Gm.gameOver);
        Assert.Equal(deaths == 0, s.Robot.activeSelf);
    }

    [Fact]
    public void The_player_dies_once_per_level_however_many_blows_follow()
    {
        LevelScene s = FreeMode(configure: sc => sc.Ui.explosionParticle = EffectTemplate("Explosion"));
        GameObject robot = Robot(new Vector3(3f, 0f, 4f));
        HealthManager health = s.Health;
        // Health starts at 100, so this leaves -900. That value serves below to show that later
        // blows are not subtracted.
        health.UpdateHealth(1000f, HealthMode.subtract);
        Assert.False(robot.activeSelf);
        Marker blast = Assert.Single(Effects());
        // Where the form stood, turned like the template.
        Assert.Equal(new Vector3(3f, 0f, 4f), blast.transform.position);
        Assert.Equal(45f, blast.transform.eulerAngles.Y, 2);

        // A dead player takes no more damage and is not blown up again.
        health.UpdateHealth(10f, HealthMode.subtract);
        health.UpdateHealth(10f, HealthMode.subtract);
        Assert.Equal(-900f, health.hp);
        // One more frame gives an explosion that is merely late the chance to appear before the
        // count is taken again.
        Host.RunFrames(1);
        Assert.Single(Effects());

        // The failure screen comes after 2 s on the wall clock, once.
        Host.RunSeconds(2.1f);
        Assert.True(s.Ui.failedPanel.activeSelf);
        Assert.Equal(1, Plays("fail"));
        // A blow after the failure screen must not start the 2 s wait again; the second wait is
        // long enough for a repeated screen to play its sound.
        health.UpdateHealth(10f, HealthMode.subtract);
        Host.RunSeconds(2.1f);
        Assert.Equal(1, Plays("fail"));
    }

    [Fact]
    public void The_player_death_hides_the_controls_of_every_form()
    {
        LevelScene s = FreeMode();
        // Accepting the objective is what shows the controls. Without this step they could be
        // hidden already and the test would prove nothing.
        s.Gm.OnObjectiveOK();
        Host.RunFrames(1);
        Assert.True(s.Forms.playercontrols[0].activeSelf);
        s.Health.UpdateHealth(200f, HealthMode.subtract);
        // Goes through the controls of every form, not just the one in use, as a form left with
        // its controls showing could still be steered.
        Assert.All(s.Forms.playercontrols, c => Assert.False(c.activeSelf));
    }

    // ---- enemy health ----

    [Theory]
    [InlineData(100f, 40f, 1, 60f, false)]
    [InlineData(100f, 100f, 1, 0f, true)]     // exactly the remaining health: 0 counts as dead
    [InlineData(100f, 5f, 20, 0f, true)]      // the twentieth hit of 5 kills
    [InlineData(100f, 5f, 19, 5f, false)]
    [InlineData(0f, 0f, 1, 0f, true)]         // no health: the first hit kills, whatever it is
    [InlineData(0f, 25f, 1, 0f, true)]
    [InlineData(0f, -3f, 1, 0f, true)]
    [InlineData(30f, 50f, 1, -20f, true)]     // not clamped at 0
    public void An_enemy_loses_health_until_it_dies(float max, float hit, int hits, float expectedHealth, bool dead)
    {
        FreeMode();
        EnemyHandler e = Enemy<EnemyHandler>(AIType.LevelRooster, max);
        int deaths = 0;
        // The listener is added beside the death sequence, so it counts how often the event is
        // raised independently of what the sequence does.
        e.onDeath.AddListener(() => deaths++);
        Host.RunFrames(1);
        // The damage comes in separate hits, so the boundary is reached by summing: 20 hits of 5
        // bring 100 to exactly 0 and kill, 19 leave 5 and do not.
        for (int i = 0; i < hits; i++) e.Damage(hit);
        Assert.Equal(expectedHealth, e.currentHealth);
        Assert.Equal(dead, e.isDead);
        Assert.Equal(dead ? 1 : 0, deaths);
    }

    [Fact]
    public void Hits_on_a_dead_enemy_change_nothing_and_it_dies_once()
    {
        FreeMode();
        EnemyHandler e = Enemy<EnemyHandler>(AIType.LevelRooster, 10f);
        int deaths = 0;
        e.onDeath.AddListener(() => deaths++);
        Host.RunFrames(1);
        // The first hit leaves 3 and the second -4, which kills; the remaining 48 must neither
        // lower the health further nor raise the event again.
        for (int i = 0; i < 50; i++) e.Damage(7f);
        Assert.Equal(-4f, e.currentHealth);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void The_health_bar_follows_and_a_level_start_refills_the_stored_health()
    {
        FreeMode();
        var bar = new GameObject("Bar").AddComponent<Crowbot.Platform.UI.Image>();
        EnemyHandler e = Enemy<EnemyHandler>(AIType.LevelRooster, 80f);
        e.SetHealthBar(bar);
        // The value is set before the first frame, so the enemy's start has something to
        // overwrite: 80 must win over the stored 3.
        e.curentHealth = 3f; // what the scene stored
        Host.RunFrames(1);
        Assert.Equal(80f, e.currentHealth);
        Assert.Equal(1f, bar.fillAmount);
        e.Damage(20f);
        // 80 less 20 is 60, and 60 / 80 is 0.75: the bar is a share of this enemy's own maximum,
        // not of 100.
        Assert.Equal(0.75f, bar.fillAmount, 4);
        e.Damage(100f);
        // Health is now -40, but the bar stops at empty.
        Assert.Equal(0f, bar.fillAmount);
    }

    [Fact]
    public void A_hit_that_is_not_a_number_is_ignored_and_reported_once()
    {
        FreeMode();
        EnemyHandler e = Enemy<EnemyHandler>(AIType.LevelRooster, 10f);
        Host.RunFrames(1);
        // A NaN that got into the health would make every later comparison with 0 false, and the
        // enemy could no longer die. Both bad hits are dropped, with one message between them.
        e.Damage(float.NaN);
        e.Damage(float.PositiveInfinity);
        Assert.Equal(10f, e.currentHealth);
        Assert.Equal(1, Log.Count("ignored a hit"));
        // An ordinary hit still counts afterwards, so ignoring the bad ones has not left the enemy
        // invulnerable.
        e.Damage(10f);
        Assert.True(e.isDead);
    }

    // ---- death sequences ----

    [Fact]
    public void A_car_with_the_handler_scores_nothing_hides_at_once_and_goes_after_a_quarter_second()
    {
        LevelScene s = FreeMode();
        // It is given 50 points so that a score of 0 below comes from the car's type and not from
        // a missing reward.
        EnemyHandler car = Enemy<EnemyHandler>(AIType.Car, 10f, points: 50, effect: EffectTemplate(), position: new Vector3(2f, 0f, 2f));
        Host.RunFrames(1);
        car.Damage(10f);
        Assert.False(car.gameObject.activeSelf);
        Assert.Equal(0, s.Gm.currentPoints);
        Assert.Equal(0, s.Gm.currentKilled);
        Marker effect = Assert.Single(Effects());
        // The effect appears one metre above the car's position, at Y = 1 for a car on the ground.
        Assert.Equal(new Vector3(2f, 1f, 2f), effect.transform.position);
        Host.RunSeconds(0.2f);
        // The object is hidden but still exists at 0.2 s; by 0.3 s the quarter-second removal has
        // run.
        Assert.True(EngineObject.Alive(car.gameObject));
        Host.RunSeconds(0.1f);
        Assert.False(EngineObject.Alive(car.gameObject));
    }

    [Fact]
    public void A_car_with_the_handler_and_no_level_controller_skips_its_own_step_but_still_goes()
    {
        // Built without FreeMode, so the scene has no level controller. The hiding and the effect
        // are skipped, while the timed removal does not depend on the controller.
        EnemyHandler car = Host.Build(() => Enemy<EnemyHandler>(AIType.Car, 10f, effect: EffectTemplate()));
        Host.RunFrames(1);
        car.Damage(10f);
        Assert.True(car.gameObject.activeSelf);
        Assert.Empty(Effects());
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(car.gameObject));
    }

    [Fact]
    public void Wrecked_traffic_hides_at_once_shows_its_effect_high_and_goes()
    {
        LevelScene s = FreeMode();
        EnemyHandler car = Enemy<EnemyHandler>(AIType.TrafficCars, 10f, points: 50, effect: EffectTemplate());
        Host.RunFrames(1);
        car.Damage(20f);
        Assert.False(car.gameObject.activeSelf);
        // The car stands at the origin, so a height of 1 is the whole upward offset of the effect.
        Assert.Equal(1f, Assert.Single(Effects()).transform.position.Y);
        Assert.Equal(0, s.Gm.currentPoints);
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(car.gameObject));
    }

    [Fact]
    public void A_rooster_in_free_mode_scores_lowers_the_population_and_speaks()
    {
        LevelScene s = FreeMode();
        AIContoller population = EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
        // Starts above zero so that a single decrease, from 4 to 3, can be told from no change.
        population.currentHumans = 4;
        EnemyHandler rooster = Enemy<EnemyHandler>(AIType.Rooster, 10f, points: 30, effect: EffectTemplate(), position: new Vector3(5f, 0f, 0f));
        // A person of the streets, as the spawners place them: only those are in the population count.
        rooster.gameObject.tag = CreateAI.HumanTag;
        Host.RunFrames(1);
        rooster.Damage(10f);
        Assert.Equal(30, s.Gm.currentPoints);
        Assert.Equal(1, s.Gm.currentKilled);
        Assert.Equal("SCORE: 30 / 100000", s.Ui.pointsText.text);
        Assert.Equal(3, population.currentHumans);
        // Unlike a car's, a rooster's effect appears at its own position with no upward offset
        // under this handler.
        Assert.Equal(new Vector3(5f, 0f, 0f), Assert.Single(Effects()).transform.position);
        // Spoken lines are recognised by clip names that begin with "vo"; one kill gives one line.
        Assert.Equal(1, Audio.GetRecords().Count(r => r.ClipName.StartsWith("vo", StringComparison.Ordinal)));
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(rooster.gameObject));
    }

    [Fact]
    public void A_rooster_without_a_population_manager_scores_but_shows_no_effect_and_counts_no_objective()
    {
        LevelScene s = FreeMode();
        // No population manager is created, and the base class clears the static slot, so none is
        // left over from another test. The score is added regardless, but the effect is missing.
        EnemyHandler rooster = Enemy<EnemyHandler>(AIType.Rooster, 10f, points: 30, effect: EffectTemplate());
        Host.RunFrames(1);
        rooster.Damage(10f);
        Assert.Equal(30, s.Gm.currentPoints);
        Assert.Empty(Effects());
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(rooster.gameObject));
    }

    [Fact]
    public void Reaching_the_points_goal_with_a_kill_completes_a_free_mode_level()
    {
        LevelScene s = FreeMode(goalPoints: 50);
        // One kill worth 60 passes the goal of 50, so game over is set within the damage call and
        // the complete screen follows after about 2 s.
        EnemyHandler rooster = Enemy<EnemyHandler>(AIType.Rooster, 10f, points: 60);
        Host.RunFrames(1);
        rooster.Damage(10f);
        Assert.True(s.Gm.gameOver);
        Host.RunSeconds(2.1f);
        Assert.True(s.Ui.completePanel.activeSelf);
    }

    [Theory]
    [InlineData(AIType.Rooster)]
    [InlineData(AIType.LevelRooster)]
    public void In_level_mode_a_dying_rooster_counts_for_the_objective_it_stands_in(AIType type)
    {
        LevelScene s = LevelMode(2, out Objective objective);
        AIContoller population = EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
        population.currentHumans = 4;
        // The enemy is a child of the objective, and that parentage is how its death finds the
        // objective to count for.
        EnemyHandler a = Enemy<EnemyHandler>(type, 10f, points: 30, effect: EffectTemplate(), parent: objective.transform);
        EnemyHandler b = Enemy<EnemyHandler>(type, 10f, points: 30, effect: EffectTemplate(), parent: objective.transform);
        Host.RunFrames(1);
        a.Damage(10f);
        // One of two items is gone, so the objective must still be open; the second death
        // completes it.
        Assert.False(objective.isCompleted);
        b.Damage(10f);
        Assert.True(objective.isCompleted);
        // Level mode: no score, and deaths do not make room in the population.
        Assert.Equal(0, s.Gm.currentPoints);
        Assert.Equal(4, population.currentHumans);
        // Both deaths show their effect, as a population manager exists here.
        Assert.Equal(2, Effects().Length);
    }

    [Fact]
    public void A_level_mode_death_outside_any_objective_still_runs_the_rest_of_the_sequence()
    {
        LevelMode(1, out Objective objective);
        EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
        // No parent is given, so the search for an objective finds nothing. That is logged once
        // and must not stop the effect or the removal that come after it.
        EnemyHandler stray = Enemy<EnemyHandler>(AIType.LevelRooster, 10f, effect: EffectTemplate());
        Host.RunFrames(1);
        stray.Damage(10f);
        Assert.False(objective.isCompleted);
        Assert.Single(Effects());
        Assert.Equal(1, Log.Count("outside any objective"));
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(stray.gameObject));
    }

    [Fact]
    public void In_free_mode_a_level_rooster_counts_nothing_and_scores_nothing()
    {
        LevelScene s = FreeMode();
        EnemyHandler e = Enemy<EnemyHandler>(AIType.LevelRooster, 10f, points: 30, effect: EffectTemplate());
        Host.RunFrames(1);
        e.Damage(10f);
        Assert.Equal(0, s.Gm.currentPoints);
        // The effect still appears, which shows that the death sequence ran and merely gave no
        // points.
        Assert.Single(Effects());
    }

    [Fact]
    public void Each_wrapper_death_adds_one_kill_and_its_points()
    {
        LevelScene s = FreeMode();
        AIContoller population = EnemyBuilder.CreatePopulation(Array.Empty<GameObject>());
        var enemies = new[]
        {
            Enemy<EnemyWrapper>(AIType.Rooster, 10f, points: 10, effect: EffectTemplate()),
            Enemy<EnemyWrapper>(AIType.TrafficCars, 10f, points: 20),
            Enemy<EnemyWrapper>(AIType.LevelRooster, 10f, points: 40),
        };
        Host.RunFrames(1);
        foreach (EnemyWrapper e in enemies) e.Damage(99f);
        // 10 + 20 + 40 = 70: the wrapper pays for all three types, including traffic, which pays
        // nothing under EnemyHandler.
        Assert.Equal(70, s.Gm.currentPoints);
        Assert.Equal(3, s.Gm.currentKilled);
        // Only the rooster goes (with its effect, a metre up); traffic and level roosters only score here.
        Assert.Equal(1f, Assert.Single(Effects()).transform.position.Y);
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(enemies[0].gameObject));
        Assert.True(EngineObject.Alive(enemies[1].gameObject));
        Assert.True(EngineObject.Alive(enemies[2].gameObject));
        // This rooster does not carry the tag of the street people, and the count must stay at 0
        // instead of dropping below it.
        Assert.Equal(0, population.currentHumans);
    }

    [Fact]
    public void A_wrapper_rooster_without_a_population_manager_goes_without_its_effect()
    {
        FreeMode();
        // The population manager is left out on purpose: the effect depends on it, the timed
        // removal does not.
        EnemyWrapper e = Enemy<EnemyWrapper>(AIType.Rooster, 10f, points: 10, effect: EffectTemplate());
        Host.RunFrames(1);
        e.Damage(10f);
        Assert.Empty(Effects());
        Host.RunSeconds(0.3f);
        Assert.False(EngineObject.Alive(e.gameObject));
    }

    [Fact]
    public void A_wrapper_with_no_level_controller_does_nothing()
    {
        EnemyWrapper e = Host.Build(() => Enemy<EnemyWrapper>(AIType.Rooster, 10f, points: 10, effect: EffectTemplate()));
        Host.RunFrames(1);
        e.Damage(10f);
        // The health side still works without a controller: the enemy counts as dead, yet it stays
        // in the scene well beyond the usual quarter second.
        Assert.True(e.isDead);
        Host.RunSeconds(0.5f);
        Assert.True(EngineObject.Alive(e.gameObject));
        Assert.Empty(Effects());
    }

    [Fact]
    public void A_wrapper_death_in_level_mode_checks_the_goal()
    {
        // The mode number is static and has to be set before the scene is built.
        ModeSelection.modeNumber = 0;
        LevelScene s = BuildLevelMode(() => new[] { LevelBuilder.CreateLevel("L", Vector3.Zero, Quaternion.Identity) }, LevelScene.Records((50, 5)));
        Host.RunFrames(1);
        EnemyWrapper e = Enemy<EnemyWrapper>(AIType.LevelRooster, 10f, points: 60);
        Host.RunFrames(1);
        e.Damage(10f);
        // The kill is worth 60, but the score stops at the goal of 50, and reaching it ends the
        // level.
        Assert.Equal(50, s.Gm.currentPoints); // the score never passes the goal
        Assert.True(s.Gm.gameOver);
    }
}
