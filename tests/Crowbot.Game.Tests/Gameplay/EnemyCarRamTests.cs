using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// An enemy car set on the player in the city, whatever the player is in: it drives up, stops with its bumper at
/// the player's near side and rams (the player's health drops), rather than pushing a vehicle down the street
/// without ever striking it.
/// </summary>
public class EnemyCarRamTests : GameTestBase
{
    private readonly ITestOutputHelper _out;

    public EnemyCarRamTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("Walk", -1)]
    [InlineData("Car", 0)]
    [InlineData("Tank", 6)]
    public void An_enemy_car_stops_at_the_player_and_rams_it(string form, int spot)
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        PlayerTransformation forms = PlayerTransformation.instance!;
        if (spot >= 0)
        {
            forms.Player[PlayerTransformation.WalkSlot].transform.position = GameplayCast.Spots[spot].position + new Vector3(0f, 0.3f, 0f);
            Host.RunFrames(30);
            Assert.Equal(form, forms.playerState.ToString());
        }
        Transform me = forms.currentPlayer.transform;
        Vector3 start = me.position;
        Vector3 at = me.position + me.forward * 20f;
        at.Y = 0f;
        GameObject car = EngineObject.Instantiate(ActorsEnemies.CreateEnemyCarTemplate(ActorsArmory.Create(), forLevel: true), at, Rotation.LookRotation(-me.forward));
        car.SetActive(true);
        HealthManager health = HealthManager.instance!;

        Host.RunSeconds(8f);
        float gap = LevelPilot.Flat(car.transform.position, me.position);
        float pushed = LevelPilot.Flat(start, me.position);
        _out.WriteLine($"{form}: car {gap:F2} m from the player, player pushed {pushed:F2} m, health {health.hp}");
        Assert.True(health.hp < health.maxHealth - 10f, $"the car rams the {form} (health {health.hp})");
        Assert.True(pushed < 1f, $"the {form} is not shoved down the street ({pushed:F2} m)");
        Assert.True(car.GetComponent<GenericAI>()!.behavior == MyBehaviour.Attack, "the car stands and strikes");
    }
}
