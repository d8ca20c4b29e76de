using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>The Gameplay scene as a player meets it, driven only through the player's keys.</summary>
public class GameplaySceneTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;

    private static PlayerTransformation Forms => PlayerTransformation.instance!;

    /// <summary>
    /// Checks the panel both before and after Enter, so a test that starts from here knows the key
    /// closed it and that the walking controls are up.
    /// </summary>
    private void StartFreeMode()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Assert.True(UIManager.instance!.objectivePanel.activeSelf);
        Assert.Equal("FREE MODE", UIManager.instance.levelNoText.text);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.False(UIManager.instance.objectivePanel.activeSelf);
        Assert.True(Forms.playercontrols[0].activeInHierarchy);
    }

    /// <summary>Holds a key until the condition holds or the time runs out.</summary>
    private bool HoldUntil(Key key, Func<bool> done, float seconds)
    {
        Keys.Press(key);
        bool ok = Host.RunUntil(done, seconds);
        // Released even when the wait timed out, so a failed hold does not leak into later steps;
        // the extra frame lets the release be seen. The result was taken before that frame.
        Keys.Release(key);
        Host.RunFrames(1);
        return ok;
    }

    [Fact]
    public void A_player_walks_into_the_car_drives_gets_out_and_scores_by_pecking_a_rooster()
    {
        StartFreeMode();
        GameObject robot = Forms.Player[0];

        // Stand a few steps south of the car spot, facing it, and walk in.
        Vector3 spot = GameplayCast.Spots[0].position;
        // The identity rotation faces +Z, so starting 5 units back along Z means that W walks
        // straight into the spot. The 0.3 raises the robot above the spot's own height.
        robot.transform.SetPositionAndRotation(spot + new Vector3(0f, 0.3f, -5f), Quaternion.Identity);
        Host.RunFrames(2);
        // Here W walks the robot; after the switch the same key works the car's gas pedal.
        Assert.True(HoldUntil(Key.W, () => Forms.playerState == MyPlayerState.Car, 6f), "walking into the car spot switches to the car");
        GameObject car = Forms.Player[PlayerTransformation.CarSlot];
        Assert.True(car.activeInHierarchy);
        Assert.True(Forms.playercontrols[PlayerTransformation.CarSlot].activeInHierarchy);
        Assert.False(robot.activeInHierarchy);

        // Drive off: the gas key presses the on-screen gas pedal.
        Vector3 before = car.transform.position;
        Host.RunFrames(30);
        Assert.True(HoldUntil(Key.W, () => Vector3.Distance(before, car.transform.position) > 8f, 6f), "the car drives");

        // Get out with E, well away from the spot.
        Keys.Tap(Key.E);
        Host.RunFrames(5);
        Assert.Equal(MyPlayerState.Walk, Forms.playerState);
        Assert.True(robot.activeInHierarchy);
        // Getting out puts the robot at the car's own position, so it stands where the car was
        // driven, not where it got in.
        Assert.True(Vector3.Distance(robot.transform.position, car.transform.position) < 0.01f);

        // A rooster right in front of the robot: peck until it drops.
        GameObject template = Find<EnemyHandler>(e => e.type == AIType.Rooster && e.gameObject.name.Contains("Rooster"))!.gameObject;
        // A clone gives a rooster at a known distance, 1.6 units along the robot's facing, instead
        // of waiting for one to wander up.
        GameObject rooster = EngineObject.Instantiate(template, robot.transform.position + robot.transform.forward * 1.6f, Quaternion.Identity);
        var health = rooster.GetComponent<EnemyHandler>()!;
        // Stops as soon as the rooster dies, or after 20 pecks, which at 0.6 seconds each is 12
        // seconds of play.
        for (int i = 0; i < 20 && !health.isDead; i++)
        {
            Keys.Tap(Key.J);
            Host.RunSeconds(0.6f);
        }
        Assert.True(health.isDead, "pecks kill the rooster");
        Assert.Equal(1, GameManager.instance!.currentKilled);
        // The points are read from the manager, so this checks that the label agrees with them;
        // the next line checks that the kill scored at all.
        Assert.Equal($"SCORE: {GameManager.instance.currentPoints} / 100", UIManager.instance!.pointsText.text);
        Assert.True(GameManager.instance.currentPoints > 0);
        Assert.StartsWith("YOU KILLED 1 ENEMIES IN ", UIManager.instance.enemykilled.text);
    }

    [Fact]
    public void Getting_out_inside_a_vehicle_spot_does_not_climb_straight_back_in()
    {
        StartFreeMode();
        GameObject robot = Forms.Player[0];
        Vector3 spot = GameplayCast.Spots[0].position;
        // Placed inside the spot, so the switch to the car needs no key.
        robot.transform.SetPositionAndRotation(spot + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        Assert.True(Host.RunUntil(() => Forms.playerState == MyPlayerState.Car, 2f));

        Keys.Tap(Key.E);
        // The robot still stands in the spot for this half second, which gives an immediate
        // re-entry time to happen and be caught.
        Host.RunSeconds(0.5f);
        Assert.Equal(MyPlayerState.Walk, Forms.playerState);
        Assert.True(robot.activeInHierarchy);

        // Walking out of the spot and back in later takes the car again.
        robot.transform.position = spot + new Vector3(0f, 0.3f, -8f);
        // Time spent 8 units away, so that the spot counts the robot as gone before it is put
        // back.
        Host.RunSeconds(1.2f);
        robot.transform.position = spot + new Vector3(0f, 0.3f, 0f);
        Assert.True(Host.RunUntil(() => Forms.playerState == MyPlayerState.Car, 2f));
    }

    [Fact]
    public void Free_mode_enemies_wait_for_the_objective_panel_and_the_enemy_cars_arrive_one_at_a_time()
    {
        ModeSelection.modeNumber = 1;
        // The fourth record is the first to bring enemy cars (three).
        PlayerPrefs.SetInt(PlayerPrefManager.freeModeLevel, 3);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        FreeModeEnemyWake wake = Find<FreeModeEnemyWake>(_ => true)!;
        GameObject enemies = wake.enemies!;
        Assert.Equal(3, wake.lateArrivals.Length);
        Assert.True(enemies.transform.childCount > 0);

        // A slow reader: long enough for an enemy car to cross the district.
        Host.RunSeconds(40f);
        Assert.True(UIManager.instance!.objectivePanel.activeSelf);
        Assert.False(GameManager.instance!.gameOver);
        Assert.False(enemies.activeSelf);

        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.True(enemies.activeSelf);
        Assert.False(GameManager.instance.gameOver);

        // The enemy cars join one by one once play has begun.
        Assert.All(wake.lateArrivals, car => Assert.False(car.activeSelf));
        Host.RunSeconds(wake.arrivalInterval + 0.5f);
        Assert.Equal(1, CountActive(wake.lateArrivals));
        Host.RunSeconds(wake.arrivalInterval);
        Assert.Equal(2, CountActive(wake.lateArrivals));
    }

    [Fact]
    public void A_moving_car_runs_a_rooster_down_but_a_parked_one_does_not_hurt_it()
    {
        StartFreeMode();
        GameObject robot = Forms.Player[0];
        Vector3 spot = GameplayCast.Spots[0].position;
        robot.transform.SetPositionAndRotation(spot + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        Assert.True(Host.RunUntil(() => Forms.playerState == MyPlayerState.Car, 2f));
        GameObject car = Forms.Player[PlayerTransformation.CarSlot];
        Host.RunFrames(20);

        // A rooster pressed against the parked car's bumper is left alone.
        GameObject template = Find<EnemyHandler>(e => e.type == AIType.Rooster && e.gameObject.name.Contains("Rooster"))!.gameObject;
        Transform c = car.transform;
        // 2.6 units ahead of the car's centre brings the rooster up against the front bumper.
        GameObject leaning = EngineObject.Instantiate(template, c.position + c.forward * 2.6f, Quaternion.Identity);
        EnemyHandler leaningHealth = leaning.GetComponent<EnemyHandler>()!;
        // Serves as the starting health for the second rooster too, since both are cloned from the
        // same template.
        float full = leaningHealth.currentHealth;
        Host.RunSeconds(1f);
        Assert.Equal(full, leaningHealth.currentHealth);
        // Cleared out of the way first, or the car would meet this rooster before the one further
        // up the road.
        EngineObject.Destroy(leaning);
        Host.RunFrames(2);

        // One standing in the road ahead is run down.
        GameObject ahead = EngineObject.Instantiate(template, c.position + c.forward * 25f, Quaternion.Identity);
        EnemyHandler health = ahead.GetComponent<EnemyHandler>()!;
        // With its AI off the rooster stays in the car's path rather than walking away or
        // attacking.
        ahead.GetComponent<GenericAI>()!.enabled = false;
        Assert.True(HoldUntil(Key.W, () => health.isDead || health.currentHealth < full, 8f), "driving into the rooster hurts it");
        // The hit must cost at least one full CarDamage, with 0.01 allowed for rounding: from 100
        // health and a damage of 40, at most 60.01 may remain.
        Assert.True(health.currentHealth <= full - health.CarDamage + 0.01f);
    }

    [Theory]
    [InlineData(0)] // missions
    [InlineData(1)] // free mode
    public void The_cars_the_traffic_takes_away_are_parked_and_come_back_in_either_mode(int mode)
    {
        ModeSelection.modeNumber = mode;
        Host.LoadScene(GameplayScene.Name);
        // OK on the first briefing, or on free mode's goal.
        Assert.True(Host.RunUntil(() => UIManager.instance!.missionCanvas.activeSelf || UIManager.instance.objectivePanel.activeSelf, 20f));
        Host.RunSeconds(0.5f);
        Keys.Tap(Key.Enter);
        TrafficController traffic = GameObject.FindObjectsOfType<TrafficController>().Single();
        Assert.True(Host.RunUntil(() => traffic.vehicleCount >= 3, 20f), "traffic drives round the player");
        Transform camera = TrafficSystem.PlayerCamera!;
        GameObject[] cars = traffic.vehicles.Select(v => v.gameObject).ToArray();
        Assert.NotEmpty(cars);

        // The player's camera is suddenly far from every street: every car is taken away, and kept.
        var far = new GameObject("Far eye");
        far.transform.position = new Vector3(5000f, 2f, 5000f);
        TrafficSystem.RegisterPlayerCamera(far.transform);
        Host.RunFrames(2);
        Assert.Equal(0, traffic.vehicleCount);
        Assert.Equal(cars.Length, traffic.parkedCount);
        Assert.All(cars, c => Assert.True(EngineObject.Alive(c) && !c.activeSelf, c.name + " is parked, not destroyed"));

        // Back in the city, the cars made are the parked ones driving again.
        TrafficSystem.RegisterPlayerCamera(camera);
        Assert.True(Host.RunUntil(() => traffic.vehicleCount > 0, 10f), "the traffic comes back round the player");
        Assert.All(traffic.vehicles, v => Assert.Contains(v.gameObject, cars));
    }

    /// <summary>
    /// Counts each object's own flag, whatever the state of its parents.
    /// </summary>
    private static int CountActive(GameObject[] objects)
    {
        int n = 0;
        foreach (GameObject o in objects) if (o.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// Gives the first match in the engine's order, or null. Callers put ! on the result, so a
    /// missing object fails the test at its first use.
    /// </summary>
    private static T? Find<T>(Func<T, bool> match) where T : class
    {
        foreach (T t in GameObject.FindObjectsOfType<T>()) if (match(t)) return t;
        return null;
    }
}
