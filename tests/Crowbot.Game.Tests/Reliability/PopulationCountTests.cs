using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// The soak found the population one short after five minutes: a free-mode enemy rooster, never counted by a
/// spawner, took a person off the count when it died. Only people leave the count.
/// </summary>
public class PopulationCountTests : GameTestBase
{
    public PopulationCountTests() : base(1f / 32f) { }

    [Fact]
    public void In_free_mode_an_enemy_rooster_dying_leaves_the_people_count_alone_and_a_person_dying_lowers_it()
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        Host.RunSeconds(1f);
        GameManager.instance!.OnObjectiveOK();
        AIContoller population = AIContoller.manager!;
        // The spawners wake for a player passing by: walk about until someone is placed.
        var walker = new ScriptedPlayer(Host.World.GetSystem<Crowbot.Platform.Input.InputSystem>().Scripted, seed: 5, 1f / 32f);
        for (int f = 0; f < 32 * 60 && population.currentHumans == 0; f++)
        {
            walker.Step();
            Host.RunFrames(1);
        }
        Assert.True(population.currentHumans > 0, "a person spawns near the player");
        Host.World.GetSystem<Crowbot.Platform.Input.InputSystem>().Scripted.ReleaseAll();
        int before = population.currentHumans;

        EnemyHandler rooster = GameObject.Find("Free Mode Enemies")!.GetComponentInChildren<EnemyHandler>()!;
        Assert.False(rooster.CompareTag(CreateAI.HumanTag));
        rooster.Damage(1e6f);
        Host.RunSeconds(1f);
        Assert.Equal(before, population.currentHumans);

        GameObject person = GameObject.FindWithTag(CreateAI.HumanTag)!;
        int now = population.currentHumans;
        person.GetComponent<AIDamage>()!.Damage(1e6f);
        Host.RunSeconds(1f);
        Assert.True(population.currentHumans <= now - 1, $"a person's death took the count from {now} to {population.currentHumans}");
    }
}
