using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Every kind of enemy a level places under a destroy objective counts towards it when it dies: the enemy cars too,
/// whose free-mode health (the wrapper kind) scores but never reports to an objective.
/// </summary>
public class LevelEnemyCountTests : GameTestBase
{
    private static readonly LevelFile Levels = LevelFileReader.Load(LevelFileReader.ContentPath);

    [Theory]
    [InlineData(EnemyKind.Car)]
    [InlineData(EnemyKind.Rooster)]
    [InlineData(EnemyKind.Human)]
    [InlineData(EnemyKind.Shooter)]
    public void Each_death_of_a_placed_enemy_counts_one_item_of_its_objective(EnemyKind kind)
    {
        // The first destroy objective of the shipped levels made only of this kind.
        int level = -1, index = -1;
        for (int l = 0; l < Levels.levels.Count && level < 0; l++)
        {
            for (int o = 0; o < Levels.levels[l].objectives.Count; o++)
            {
                ObjectiveEntry e = Levels.levels[l].objectives[o];
                if (e.type != ObjectiveType.Destroy || e.enemies.Count == 0 || !e.enemies.TrueForAll(x => x.kind == kind)) continue;
                level = l;
                index = o;
                break;
            }
        }
        Assert.True(level >= 0, $"a shipped destroy objective of {kind} enemies only");

        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, level);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        Objective objective = UIManager.instance!.levels[level].objectives[index];
        objective.gameObject.SetActive(true);
        Host.RunFrames(2);
        AIDamage[] enemies = objective.GetComponentsInChildren<AIDamage>();
        Assert.Equal(Levels.levels[level].objectives[index].enemies.Count, enemies.Length);
        int needed = objective.itemsToDestroy;
        for (int i = 0; i < needed; i++)
        {
            Assert.False(objective.isCompleted, $"not complete before death {i + 1} of {needed}");
            enemies[i].Damage(10000f);
            Host.RunFrames(1);
        }
        Assert.True(objective.isCompleted, $"the last {kind} completes the objective");
        Assert.Equal(0, GameManager.instance!.currentPoints);
    }
}
