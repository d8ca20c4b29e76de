using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Free mode's opening: a player who stands and looks round is not set upon by every rooster at once; the hunters
/// set off a few at a time over the first minutes, sooner and more of them in a later record.
/// </summary>
public class FreeModePressureTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;

    /// <summary>Roosters of free mode hunting the player after <paramref name="seconds"/> of standing still, at each time asked.</summary>
    private int[] Hunting(int record, params float[] seconds)
    {
        ModeSelection.modeNumber = 1;
        PlayerPrefs.SetInt(PlayerPrefManager.freeModeLevel, record);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(2);
        HealthManager.instance!.hp = HealthManager.instance.maxHealth = 1e9f;
        FreeModeEnemyWake wake = GameObject.FindObjectOfType<FreeModeEnemyWake>()!;
        GenericAI[] roosters = wake.enemies!.GetComponentsInChildren<GenericAI>(includeInactive: true)
            .Where(b => b.GetComponent<RamReach>() is null).ToArray();
        var counts = new int[seconds.Length];
        float now = 0f;
        for (int i = 0; i < seconds.Length; i++)
        {
            Host.RunSeconds(seconds[i] - now);
            now = seconds[i];
            counts[i] = roosters.Count(r => r.enabled && r.gameObject.activeInHierarchy);
        }
        return counts;
    }

    [Fact]
    public void The_first_record_opens_with_a_couple_of_hunters_and_sends_the_rest_in_over_minutes()
    {
        int[] first = Hunting(0, 5f, 60f, 240f);
        Assert.InRange(first[0], 1, 3);
        Assert.InRange(first[1], first[0] + 1, 8);
        Assert.True(first[2] > first[1], $"more hunt after four minutes ({first[2]}) than after one ({first[1]})");
    }

    [Theory]
    // the record, the hunters at the start and after a minute, at least
    [InlineData(3, 4, 9)]
    public void A_later_record_starts_with_more_hunters_and_sends_the_others_faster(int record, int atStart, int afterAMinute)
    {
        int[] later = Hunting(record, 5f, 60f);
        Assert.True(later[0] >= atStart, $"at the start: {later[0]}");
        Assert.True(later[1] >= afterAMinute, $"after a minute: {later[1]}");
    }
}
