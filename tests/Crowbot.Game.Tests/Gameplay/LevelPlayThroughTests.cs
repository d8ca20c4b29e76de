using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Levels of the shipped level file played from start to complete screen by a scripted player who has only the
/// player's keys: W/A/S/D to walk or drive (turning with A/D until facing the next point of its route), J to peck,
/// Enter for the mission dialogs, walking into vehicle spots to get in. The script knows where the goals are (it
/// reads the level file) but gets there through the world.
/// </summary>
public class LevelPlayThroughTests : GameTestBase, IClassFixture<PilotDamageTable>
{
    private static readonly LevelFile Levels = LevelFileReader.Load(LevelFileReader.ContentPath);
    private readonly ITestOutputHelper _out;
    private readonly LevelPilot _pilot;
    private readonly PilotDamageTable _table;
    private DamageMeter? _meter;

    // CROWBOT_PILOT_SEED plays the levels with another random source, to see how far the pilot's play holds up.
    public LevelPlayThroughTests(ITestOutputHelper output, PilotDamageTable table) : base(seed: int.TryParse(Environment.GetEnvironmentVariable("CROWBOT_PILOT_SEED"), out int seed) ? seed : 12345)
    {
        _out = output;
        _table = table;
        _pilot = new LevelPilot(Host, output);
    }

    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Ui => UIManager.instance!;
    private static Transform Me => Forms.currentPlayer.transform;

    private void StartLevel(int index)
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, index);
        PlayerPrefs.SetInt(PlayerPrefManager.levelComplete, index);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        _meter = new GameObject("Damage Meter").AddComponent<DamageMeter>();
        Assert.Equal(12, Ui.levels.Length);
        Assert.Equal("LEVEL : " + (index + 1), Ui.levelNoText.text);
    }

    /// <summary>The complete screen and the saved progress after the last objective.</summary>
    private void ExpectComplete(int index, int doneBefore)
    {
        Assert.True(Host.RunUntil(() => Ui.completePanel.activeSelf, 6f), "the complete screen shows");
        Assert.True(GameManager.instance!.gameOver);
        Assert.Equal(Math.Min(doneBefore + 1, Ui.levels.Length - 1), PlayerPrefs.GetInt(PlayerPrefManager.levelComplete, -1));
        int coins = PlayerPrefs.GetInt(PlayerPrefManager.levelScore, 0);
        Assert.InRange(coins, 200, 998);
        Host.RunSeconds(5.5f);
        Assert.Equal(coins, int.Parse(Ui.totalScoreText.text));
        Assert.Equal(coins, int.Parse(Ui.winRewardText.text) + int.Parse(Ui.bonusText.text));
    }

    [Fact]
    public void Level_0_walk_to_the_beacon_peck_three_roosters_watch_the_bridge_and_ride_across_the_river()
    {
        StartLevel(0);
        LevelEntry level = Levels.levels[0];

        Assert.True(_pilot.ConfirmMission(0), "the mission dialog of objective 0 shows and OK starts it");
        Assert.True(_pilot.Travel(new[] { new Vector3(50f, 0f, 73f), new Vector3(50f, 0f, 108f), level.objectives[0].volumePosition },
            () => Ui.currentObjective > 0, 40f), "the robot walks to the beacon");

        Assert.True(_pilot.ConfirmMission(1), "the mission dialog of objective 1 shows and OK starts it");
        _pilot.Peck(Ui.levels[0].objectives[1], 60f);
        Assert.True(Ui.levels[0].objectives[1].isCompleted, "three roosters pecked to scrap");

        // The fly-over: the robot is hidden while it plays and comes back for the next dialog.
        Assert.True(Host.RunUntil(() => Ui.currentObjective == 2 && Ui.levels[0].objectives[2].gameObject.activeSelf, 5f));
        Assert.False(Forms.Player[0].activeInHierarchy);
        Assert.True(_pilot.ConfirmMission(3), "the mission dialog of objective 3 shows and OK starts it");

        // Back west to the bike at the kerb, then over the bridge.
        Vector3 bike = GameplayCast.Spots[1].position;
        Assert.True(_pilot.Travel(new[] { new Vector3(Me.position.X, 0f, 108f), new Vector3(bike.X, 0f, 108f), bike },
            () => Forms.playerState != MyPlayerState.Walk, 60f, reach: 0.5f), "the robot walks into the bike spot");
        Assert.Equal(MyPlayerState.Bike, Forms.playerState);
        Assert.True(_pilot.Travel(new[] { new Vector3(54f, 0f, 108f), new Vector3(162f, 0f, 108f), new Vector3(162f, 0f, 216f), level.objectives[3].volumePosition },
            () => Ui.levels[0].objectives[3].isCompleted, 60f, reach: 6f), "the bike crosses the bridge to the far bank");
        ExpectComplete(0, 0);
    }

    /// <summary>
    /// The ride a player takes for each level's travel, as its briefing asks: the car on the streets, the bike into the
    /// park and the cart onto the pier (their gates let no car through), the helicopter to the Crow's Nest's roof.
    /// Null: on foot when near, else the nearest car or bike.
    /// </summary>
    private static readonly string?[] Rides = { null, "Car", "Car", "Car", "Car", "Bike", null, "Helicopter", "Car", "Cart", "Car", "Car" };

    /// <summary>The forms each level is played in, noted as the pilot plays it (for the table of the run).</summary>
    private readonly List<string> _forms = new();

    /// <summary>
    /// Each level from its first dialog to the complete screen, played from what the level file says: a trigger is
    /// reached along the streets (in the level's ride when it is far), melee enemies are pecked on foot, gunners and
    /// cars are shot from a vehicle backing away (the tank when cars come), cut-scenes are sat through with the robot
    /// hidden, and a roof is reached by helicopter.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void Every_level_plays_from_its_first_dialog_to_the_complete_screen(int index) => PlayToTheEnd(index);

    private void Note()
    {
        string form = Forms.playerState.ToString();
        if (_forms.Count == 0 || _forms[^1] != form) _forms.Add(form);
    }

    private void PlayToTheEnd(int index)
    {
        Assert.Equal(12, Levels.levels.Count);
        StartLevel(index);
        LevelEntry level = Levels.levels[index];
        int enemies = 0;
        for (int k = 0; k < level.objectives.Count; k++)
        {
            ObjectiveEntry entry = level.objectives[k];
            Objective objective = Ui.levels[index].objectives[k];
            string where = $"level {index} objective {k} ({entry.type})";
            enemies += entry.enemies.Count;
            if (entry.type == ObjectiveType.Cutscene)
            {
                Assert.True(Host.RunUntil(() => objective.gameObject.activeSelf, 10f), where + ": the cut-scene starts");
                Assert.False(Forms.currentPlayer.activeInHierarchy, where + ": the player is hidden while it plays");
                Assert.False(Ui.generalCanvas.activeSelf, where + ": so is the HUD");
                Assert.True(Host.RunUntil(() => objective.isCompleted, entry.duration + 1f), where + ": the cut-scene ends");
                continue;
            }
            Assert.True(_pilot.ConfirmMission(k), where + ": the mission dialog shows and OK starts the objective");
            // In play, or already reached: the robot may stand in a trigger when the briefing closes (by the crate it fought beside).
            Assert.True(objective.gameObject.activeSelf || entry.type == ObjectiveType.Trigger && objective.isCompleted, where + ": in play");
            _pilot.Heal(60f, 60f);
            if (entry.type == ObjectiveType.Trigger) Reach(index, entry, objective, where);
            else Fight(entry, objective, where);
            Note();
            float hp = HealthManager.instance!.hp;
            _pilot.Say($"{where} done at {Time.time:F1} s, health {hp}");
        }
        ExpectComplete(index, index);
        _table.Record(index, level.name, _meter!.taken, HealthManager.instance!.hp, done: true, level.objectives.Count, enemies, string.Join(", ", _forms), Time.time);
        _pilot.Say($"level {index + 1} ({level.name}): damage taken {_meter.taken:F0}");
    }

    private void Reach(int index, ObjectiveEntry entry, Objective objective, string where)
    {
        Vector3 goal = entry.volumePosition;
        float far = LevelPilot.Flat(Me.position, goal);
        string? ride = Rides[index];
        if (ride == "Helicopter" && goal.Y > 5f)
        {
            if (!LevelPilot.Flying)
            {
                Vector3 pad = GameplayCast.HelicopterPad(Crowbot.Game.City.Plan.CityGenerator.Generate());
                Assert.True(_pilot.Ride(pad, 60f), where + ": the robot boards the helicopter on its pad");
                Note();
            }
            Assert.True(_pilot.Fly(goal with { Y = goal.Y - 1f }, () => objective.isCompleted, 90f), where + $": the helicopter reaches {goal}");
        }
        else
        {
            if (LevelPilot.Walking && far > 80f)
            {
                string[] kinds = ride is null or "Helicopter" ? new[] { "Car", "Bike" } : new[] { ride };
                Vector3 spot = LevelPilot.NearestSpot(Me.position, kinds);
                if (ride is not null || LevelPilot.Flat(Me.position, spot) < far * 0.5f) Assert.True(_pilot.Ride(spot, 60f), where + $": the robot gets into the {string.Join("/", kinds)}");
                Note();
            }
            Assert.True(_pilot.GoTo(goal, () => objective.isCompleted, 30f + far / 2f), where + $": the player reaches {goal}");
        }
        Assert.True(objective.isCompleted, where + ": reached");
        if (entry.isRescue) Assert.True(Ui.rescuedObj.activeSelf, where + ": the captive is freed");
        if (entry.isPickUp) Assert.True(objective.pickUp!.activeSelf, where + ": the pick-up shows");
    }

    private void Fight(ObjectiveEntry entry, Objective objective, string where)
    {
        // Gunners and cars are shot from a vehicle; the rest are pecked on foot.
        bool guns = entry.enemies.Exists(e => e.kind is EnemyKind.Car or EnemyKind.Shooter);
        if (LevelPilot.Flying)
        {
            // Down in the enemies' street, a good way short of them, so they are met on foot rather than under the rotor.
            Vector3 near = entry.drawPath ? entry.pathTarget : entry.enemies[0].position;
            float pitch = Crowbot.Game.City.Plan.CityLayout.Pitch;
            float lx = MathF.Round(near.X / pitch) * pitch, lz = MathF.Round(near.Z / pitch) * pitch;
            Vector3 me = Me.position;
            Vector3 street = MathF.Abs(near.Z - lz) < MathF.Abs(near.X - lx)
                ? new Vector3(near.X + MathF.Sign(me.X - near.X + 0.01f) * 40f, 0f, lz)
                : new Vector3(lx, 0f, near.Z + MathF.Sign(me.Z - near.Z + 0.01f) * 40f);
            Assert.True(_pilot.Land(street, 60f), where + $": the helicopter sets down in the street at {street}");
        }
        if (guns)
        {
            if (LevelPilot.Walking) Assert.True(_pilot.Ride(LevelPilot.NearestSpot(Me.position, "Car", "Tank", "Bike", "Cart"), 60f), where + ": into a vehicle with guns");
            Note();
            Assert.True(_pilot.Gun(objective, 150f), where + $": the enemies are shot ({_pilot.shots} frames of fire, health {HealthManager.instance!.hp})");
        }
        else
        {
            Assert.True(_pilot.Peck(objective, 150f), where + $": the enemies are pecked ({_pilot.pecks} pecks, health {HealthManager.instance!.hp})");
        }
    }
}
