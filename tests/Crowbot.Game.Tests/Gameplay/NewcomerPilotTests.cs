using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// Level 1's first fight as a first-time player plays it, with the aim assist off: the scripted pilot in its
/// newcomer's manner (<see cref="LevelPilot.newcomer"/>) walks to the beacon and takes on the three roosters.
/// It must win at the first try with every random source tried, and says how much damage it took. With the values
/// the fight had before it was made fair, the same newcomer loses it for some of those random sources.
/// </summary>
public class NewcomerPilotTests
{
    private readonly ITestOutputHelper _out;

    public NewcomerPilotTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The first fight as it used to be: the roosters a few metres apart in the middle of the street, all of them
    /// awake as the fight starts, each blow taking 12 health.
    /// </summary>
    private static readonly Vector3[] OldPlaces = { new(135f, 0.2f, 104f), new(142f, 0.2f, 112f), new(148f, 0.2f, 106f) };

    /// <summary>The random sources both fights are played with.</summary>
    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (int seed = 1; seed <= SeedCount; seed++) seeds.Add(seed);
        return seeds;
    }

    private const int SeedCount = 12;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_newcomer_without_aim_assist_wins_level_ones_first_fight_at_the_first_try(int seed)
    {
        using var run = new Run(seed, _out, oldValues: false);
        (bool won, float taken, float left) = run.Play();
        Assert.True(won, $"the newcomer wins the first fight (damage taken {taken:F0}, health {left:F0})");
    }

    [Fact]
    public void Under_the_first_fights_old_values_the_same_newcomer_loses_it_at_least_once()
    {
        var lines = new List<string>();
        int lost = 0;
        for (int seed = 1; seed <= SeedCount; seed++)
        {
            using var run = new Run(seed, _out, oldValues: true);
            (bool won, float taken, float left) = run.Play();
            if (!won) lost++;
            lines.Add($"seed {seed}: {(won ? "won" : "lost")}, damage taken {taken:F0}, health left {left:F0}");
        }
        _out.WriteLine("old values: " + string.Join("; ", lines));
        Assert.True(lost >= 1, "the old first fight was won every time: " + string.Join("; ", lines));
    }

    private sealed class Run : GameTestBase
    {
        private readonly LevelPilot _pilot;
        private readonly int _seed;
        private readonly bool _oldValues;

        public Run(int seed, ITestOutputHelper output, bool oldValues) : base(seed: seed)
        {
            _seed = seed;
            _oldValues = oldValues;
            _pilot = new LevelPilot(Host, output) { newcomer = true };
        }

        public (bool won, float taken, float left) Play()
        {
            LevelEntry level = LevelFileReader.Load(LevelFileReader.ContentPath).levels[0];
            ModeSelection.modeNumber = 0;
            PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
            Host.LoadScene(GameplayScene.Name);
            Host.RunFrames(2);
            DamageMeter meter = new GameObject("Damage Meter").AddComponent<DamageMeter>();
            AimAssist assist = PlayerTransformation.instance!.Player[0].GetComponent<AimAssist>()!;
            assist.followSettings = false;
            assist.on = false;
            UIManager ui = UIManager.instance!;
            Objective fight = ui.levels[0].objectives[1];
            if (_oldValues) GiveOldValues(fight);

            Assert.True(_pilot.ConfirmMission(0), "the first dialog shows and OK starts the walk");
            Assert.True(_pilot.Travel(new[] { new Vector3(50f, 0f, 73f), new Vector3(50f, 0f, 108f), level.objectives[0].volumePosition },
                () => ui.currentObjective > 0, 40f), "the robot walks to the beacon");
            Assert.True(_pilot.ConfirmMission(1), "the fight's dialog shows and OK starts it");
            bool won = _pilot.Peck(fight, 90f);
            HealthManager health = HealthManager.instance!;
            won = won && !health.isPlayerDead;
            _pilot.Say($"seed {_seed}{(_oldValues ? " (old values)" : "")}: {(won ? "won" : "lost")} after {_pilot.pecks} pecks, damage taken {meter.taken:F0}, health left {health.hp:F0}");
            return (won, meter.taken, health.hp);
        }

        private static void GiveOldValues(Objective fight)
        {
            AIDamage[] roosters = fight.GetComponentsInChildren<AIDamage>(includeInactive: true);
            Assert.Equal(OldPlaces.Length, roosters.Length);
            for (int i = 0; i < roosters.Length; i++)
            {
                roosters[i].transform.position = OldPlaces[i];
                roosters[i].GetComponentInChildren<TriggerDamage>(includeInactive: true)!.damageAmount = ActorsEnemies.StrikeDamage;
                // Awake from the fight's first frame.
                EnemyWake? wake = roosters[i].GetComponent<EnemyWake>();
                if (wake is not null) wake.wakeRange = 1e4f;
            }
        }
    }
}
