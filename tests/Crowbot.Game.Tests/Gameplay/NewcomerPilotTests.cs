using System.Numerics;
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
/// It must win at the first try with every random source tried, and says how much damage it took.
/// </summary>
public class NewcomerPilotTests
{
    private readonly ITestOutputHelper _out;

    public NewcomerPilotTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_newcomer_without_aim_assist_wins_level_ones_first_fight_at_the_first_try(int seed)
    {
        using var run = new Run(seed, _out);
        run.Play();
    }

    private sealed class Run : GameTestBase
    {
        private readonly LevelPilot _pilot;
        private readonly int _seed;

        public Run(int seed, ITestOutputHelper output) : base(seed: seed)
        {
            _seed = seed;
            _pilot = new LevelPilot(Host, output) { newcomer = true };
        }

        public void Play()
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

            Assert.True(_pilot.ConfirmMission(0), "the first dialog shows and OK starts the walk");
            Assert.True(_pilot.Travel(new[] { new Vector3(50f, 0f, 73f), new Vector3(50f, 0f, 108f), level.objectives[0].volumePosition },
                () => ui.currentObjective > 0, 40f), "the robot walks to the beacon");
            Assert.True(_pilot.ConfirmMission(1), "the fight's dialog shows and OK starts it");
            Objective fight = ui.levels[0].objectives[1];
            bool won = _pilot.Peck(fight, 90f);
            HealthManager health = HealthManager.instance!;
            _pilot.Say($"seed {_seed}: {(won ? "won" : "lost")} after {_pilot.pecks} pecks, damage taken {meter.taken:F0}, health left {health.hp:F0}");
            Assert.True(won && !health.isPlayerDead, $"the newcomer wins the first fight (damage taken {meter.taken:F0}, health {health.hp:F0})");
        }
    }
}
