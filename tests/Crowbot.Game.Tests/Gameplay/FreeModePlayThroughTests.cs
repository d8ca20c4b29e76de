using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Free mode from a fresh save, played with the player's keys only: OK on the objective panel, then the enemy roosters
/// roaming the city pecked (J) one after another until the first record's points goal is reached; then the complete
/// screen, the next record saved and the coins paid.
/// </summary>
public class FreeModePlayThroughTests : GameTestBase
{
    private readonly ITestOutputHelper _out;

    public FreeModePlayThroughTests(ITestOutputHelper output) => _out = output;

    private static UIManager Ui => UIManager.instance!;

    /// <summary>The nearest enemy rooster still standing: the kind whose death scores in free mode.</summary>
    private static AIDamage? NearestRooster(Vector3 from)
    {
        AIDamage? best = null;
        float bestDistance = float.MaxValue;
        foreach (EnemyHandler e in GameObject.FindObjectsOfType<EnemyHandler>())
        {
            if (e.isDead || e.type != AIType.Rooster || e.CompareTag(CreateAI.HumanTag)) continue;
            float d = LevelPilot.Flat(e.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    [Fact]
    public void From_a_fresh_save_the_first_record_is_won_by_fighting_and_the_next_one_is_saved()
    {
        ModeSelection.modeNumber = 1;
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefManager.freeModeLevel, 0));
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        GameManager gm = GameManager.instance!;
        LevelData goal = gm.levelsData!.pointLevels[0];
        Assert.Equal("FREE MODE", Ui.levelNoText.text);
        Assert.True(Ui.objectivePanel.activeSelf, "the objective panel greets the player");
        Assert.Equal(goal.objectiveText, Ui.objectiveText.text);

        var pilot = new LevelPilot(Host, _out);
        Host.RunSeconds(0.5f);
        pilot.Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.False(Ui.objectivePanel.activeSelf, "OK starts play");
        Assert.True(Ui.startSpawning, "people may now fill the streets");

        // The roosters come for the robot: it meets them on foot, where one peck strikes every enemy around it.
        bool won = pilot.Peck(NearestRooster, () => gm.currentPoints >= goal.points, 240f);
        _out.WriteLine($"score {gm.currentPoints}/{goal.points}, kills {gm.currentKilled} in {Time.time:F0} s of play, {pilot.pecks} pecks, health {HealthManager.instance!.hp}");
        Assert.True(won, $"the goal is reached by fighting: {Ui.pointsText.text}, health {HealthManager.instance!.hp}, failed screen {Ui.failedPanel.activeSelf}");
        Assert.Equal($"SCORE: {goal.points} / {goal.points}", Ui.pointsText.text);
        // Roosters score as they die; people and cars hit on the way add theirs at the next rooster's death.
        Assert.True(gm.currentKilled > 0, "the points were won by kills");

        Assert.True(Host.RunUntil(() => Ui.completePanel.activeSelf, 6f), "the complete screen shows");
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefManager.freeModeLevel, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefManager.levelComplete, 0));
        Assert.InRange(PlayerPrefs.GetInt(PlayerPrefManager.levelScore, 0), 200, 998);
    }
}
