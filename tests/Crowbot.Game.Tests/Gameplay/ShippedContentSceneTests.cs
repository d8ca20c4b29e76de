/*
 * Loads the Gameplay scene with the shipped content and compares what it built with the data it
 * was built from. The free-mode test chooses a record through the saved preference and checks
 * where its enemies stand, what they are worth in total and how many cars arrive late. The
 * level-mode test reads the level file for itself and walks its objectives in step with the built
 * ones, matched by index. Both set the mode and the saved index before the scene loads, then run
 * two frames before they look at it.
 */
using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The shipped content as the Gameplay scene builds it: each free-mode record's enemies stand on open ground in the
/// places it names and are worth its goal (the later ones bring cars and gunners); each cut-scene carries its caption and, before a
/// fight, the still figures of that fight's enemies where they will stand.
/// </summary>
public class ShippedContentSceneTests : GameTestBase
{
    /// <summary>
    /// Only read here. Its levels and objectives must keep the same order as those the scene
    /// builds, since the cut-scene test pairs them by index.
    /// </summary>
    private static readonly LevelFile Levels = LevelFileReader.Load(LevelFileReader.ContentPath);

    /// <summary>
    /// Each row is an index into pointLevels, so a record past 4 is checked only once it has a row
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_free_mode_record_places_its_own_enemies_in_its_places_and_they_are_worth_its_goal(int index)
    {
        ModeSelection.modeNumber = 1;
        PlayerPrefs.SetInt(PlayerPrefManager.freeModeLevel, index);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        LevelData record = GameManager.instance!.levelsData!.pointLevels[index];
        Assert.NotEmpty(record.enemies);
        CityLayout city = GameObject.FindObjectOfType<CityWorld>()!.layout;
        FreeModeEnemyWake wake = GameObject.FindObjectOfType<FreeModeEnemyWake>()!;
        // Inactive enemies are included, so those not yet woken count too.
        var placed = new List<AIDamage>(wake.enemies!.GetComponentsInChildren<AIDamage>(includeInactive: true));

        int worth = 0, expected = 0;
        foreach (FreeModeGroup g in record.enemies)
        {
            expected += g.count;
            // The text names every place its enemies wait in, and the city has that place.
            Assert.Contains(g.area, record.objectiveText, StringComparison.OrdinalIgnoreCase);
            // The area check further down uses this landmark without a null test, so a missing
            // place has to fail here first, by name.
            Assert.True(city.Landmark(g.area) is not null, $"record {index}: '{g.area}' is not a place of the city");
        }
        Assert.Equal(expected, placed.Count);
        foreach (AIDamage e in placed)
        {
            worth += e.points;
            Vector3 p = e.transform.position;
            // Only X and Z are compared, and any place of the record will do, not just the one of
            // the enemy's own group.
            Assert.True(record.enemies.Exists(g => city.Landmark(g.area)!.Area.Contains(p.X, p.Z)), $"{e.name} at {p} stands in none of the record's places");
            Assert.True(Vector3.Distance(p, GameplayCast.FreeModeStart) > FreeModeEnemies.ClearOfStart - 1f, $"{e.name} at {p} waits by the start");
            Assert.True(Crowbot.Game.Tests.Level.ShippedLevelsTests.Blocked(city, p) is null, $"{e.name} at {p}: {Crowbot.Game.Tests.Level.ShippedLevelsTests.Blocked(city, p)}");
        }
        // A player who destroys every placed enemy must be able to reach the goal.
        Assert.True(worth >= record.points, $"record {index}: its enemies are worth {worth}, the goal is {record.points}");
        // Counts cars rather than groups: a car group of 2 and one of 1 need three late arrivals.
        int cars = record.enemies.Where(g => g.kind == EnemyKind.Car).Sum(g => g.count);
        Assert.Equal(cars, wake.lateArrivals.Length);
        if (index >= 3)
        {
            Assert.True(cars > 0, "a later record brings enemy cars");
            Assert.Contains(record.enemies, g => g.kind == EnemyKind.Shooter);
        }
    }

    [Fact]
    public void Every_cut_scene_shows_its_caption_and_the_next_fights_enemies_standing_still_where_they_wait()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        int shown = 0;
        for (int l = 0; l < Levels.levels.Count; l++)
        {
            Levelinfo level = UIManager.instance!.levels[l];
            List<ObjectiveEntry> entries = Levels.levels[l].objectives;
            for (int k = 0; k < entries.Count; k++)
            {
                // Skipped entries still advance k, which keeps both objective lists aligned.
                if (entries[k].type != ObjectiveType.Cutscene) continue;
                Objective cutscene = level.objectives[k];
                Text? caption = cutscene.GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault();
                Assert.NotNull(caption);
                Assert.Equal(entries[k].caption.ToUpperInvariant(), caption!.text);
                var figures = new List<Transform>();
                for (int c = 0; c < cutscene.transform.childCount; c++)
                {
                    Transform t = cutscene.transform.GetChild(c);
                    // Only direct children with this name prefix count as figures.
                    if (t.name.StartsWith("Stand-in", StringComparison.Ordinal)) figures.Add(t);
                }
                // A cut-scene before a Destroy objective with 3 enemies needs 3 figures; one that
                // comes last, or before another type, needs none.
                if (k + 1 < entries.Count && entries[k + 1].type == ObjectiveType.Destroy)
                {
                    List<EnemyEntry> next = entries[k + 1].enemies;
                    Assert.Equal(next.Count, figures.Count);
                    for (int e = 0; e < next.Count; e++)
                    {
                        // Figures are matched by position, so their order is free.
                        Assert.True(figures.Exists(f => Vector3.Distance(f.position, next[e].position) < 0.01f), $"level {l}: a figure stands where enemy {e} waits");
                    }
                    // Figures only: nothing in them moves, fights or can be hurt.
                    foreach (Transform f in figures)
                    {
                        Assert.Empty(f.GetComponentsInChildren<AIDamage>(includeInactive: true));
                        Assert.Empty(f.GetComponentsInChildren<GenericAI>(includeInactive: true));
                        Assert.Empty(f.GetComponentsInChildren<Crowbot.Platform.Navigation.NavMeshAgent>(includeInactive: true));
                    }
                    shown++;
                }
                else
                {
                    Assert.Empty(figures);
                }
            }
        }
        // Without this the test would pass even if no cut-scene came before a fight.
        Assert.True(shown >= 6, $"only {shown} cut-scenes announce a fight");
    }
}
