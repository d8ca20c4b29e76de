using System.Diagnostics;
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// Free mode left running with a scripted player who roams, fights and drives while people spawn and despawn and
/// traffic flows. The short form runs with every test run; CROWBOT_SOAK_MINUTES=30 gives the long one.
/// </summary>
public class SoakTests : GameTestBase
{
    private const float ShortSeconds = 60f;

    /// <summary>A 32 Hz frame: half the frames of the usual test frame for the same play, and still an exact power of two.</summary>
    private const float FrameTime = 1f / 32f;
    private const float WarmUpSeconds = 20f;
    private const float CheckEverySeconds = 0.5f;
    /// <summary>Time enough for the failed screen's restart to load a new level.</summary>
    private const float RestartWithinSeconds = 20f;

    private readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) : base(FrameTime) => _out = output;

    /// <summary>Simulated seconds of the run: CROWBOT_SOAK_MINUTES when set, else the short form.</summary>
    internal static float SoakSeconds()
    {
        string? v = Environment.GetEnvironmentVariable("CROWBOT_SOAK_MINUTES");
        return float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float m) && m > 0f
            ? m * 60f
            : ShortSeconds;
    }

    /// <summary>People alive as the player sees them: active "Human" objects whose health has not run out.</summary>
    private static int LivingPeople()
    {
        int n = 0;
        foreach (GameObject go in GameObject.FindGameObjectsWithTag(CreateAI.HumanTag))
        {
            AIDamage? health = go.GetComponent<AIDamage>();
            if (health is not null && !health.isDead) n++;
        }
        return n;
    }

    /// <summary>What the timeline is at a checkpoint: where the player is and in what form, health, score, people and objects.</summary>
    private static void Trace(TraceDigest trace, int frame, int living)
    {
        trace.Add(frame);
        if (PlayerTransformation.instance is { } forms && forms.currentPlayer is { } player)
        {
            trace.Add((int)forms.playerState);
            Vector3 at = player.transform.position;
            trace.Add(at.X);
            trace.Add(at.Y);
            trace.Add(at.Z);
        }
        trace.Add(HealthManager.instance?.hp ?? -1f);
        trace.Add(GameManager.instance?.currentPoints ?? -1);
        trace.Add(living);
        trace.Add(SceneManager.activeScene.objectCount);
        trace.EndCheckpoint();
    }

    [Fact]
    public void Free_mode_runs_with_a_roaming_fighting_driving_player_and_the_population_stays_true()
    {
        float seconds = SoakSeconds();
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        var keys = Host.World.GetSystem<InputSystem>().Scripted;
        var player = new ScriptedPlayer(keys, seed: 20240, FrameTime);
        Assert.True(Host.RunUntil(() => GameObject.Find("Objective Panel") is not null, 5f), "free mode shows its goal");
        Host.RunFrames(2);
        // The player reads the goal and presses OK, as anyone would; spawning starts with that.
        Selectable ok = GameObject.Find("Objective Panel")!.GetComponentInChildren<Button>()!;
        keys.Click(ok.screenRect.center);
        Assert.True(Host.RunUntil(() => UIManager.instance!.startSpawning, 2f), "OK starts the game");

        using var trace = new TraceDigest(Environment.GetEnvironmentVariable("CROWBOT_SOAK_TRACE"));
        int frames = (int)(seconds / FrameTime);
        int checkEvery = (int)(CheckEverySeconds / FrameTime);
        int warmUpFrames = (int)(WarmUpSeconds / FrameTime);
        int warmPeak = 0, latePeak = 0, peakPeople = 0, spawnedSeen = 0, lastPeople = 0;
        long warmMemory = 0, lateMemory = 0;
        var clock = Stopwatch.StartNew();
        GameManager? level = null;
        int levelStarts = 0;
        for (int f = 0; f < frames; f++)
        {
            player.Step();
            Host.RunFrames(1);
            if (GameManager.instance is { } gm && gm != level)
            {
                level = gm;
                levelStarts++;
            }
            if (f % checkEvery != 0) continue;

            AIContoller? population = AIContoller.manager;
            Assert.NotNull(population);
            int living = LivingPeople();
            Trace(trace, f, living);
            Assert.True(population!.currentHumans == living,
                $"frame {f} ({f * FrameTime:0.0} s): the population counts {population.currentHumans} people, {living} are alive");
            Assert.InRange(living, 0, population.maxHumans);
            if (living > lastPeople) spawnedSeen += living - lastPeople;
            lastPeople = living;
            peakPeople = Math.Max(peakPeople, living);

            int objects = SceneManager.activeScene.objectCount;
            if (f < warmUpFrames) warmPeak = Math.Max(warmPeak, objects);
            else latePeak = Math.Max(latePeak, objects);
            if (f == warmUpFrames) warmMemory = GC.GetTotalMemory(forceFullCollection: true);
        }
        // A restart asked for in the last moments is still loading: the run ends once its level has started, so
        // every restart is matched by a level however the time falls.
        int tail = 0;
        while (levelStarts < player.restarts + 1 && tail < (int)(RestartWithinSeconds / FrameTime))
        {
            Host.RunFrames(1);
            tail++;
            if (GameManager.instance is { } gm && gm != level)
            {
                level = gm;
                levelStarts++;
            }
        }
        lateMemory = GC.GetTotalMemory(forceFullCollection: true);
        clock.Stop();

        _out.WriteLine($"soak: {seconds:0} simulated s, {frames} frames in {clock.Elapsed.TotalSeconds:0.0} s wall; " +
                       $"attacks {player.attacks}, shots {player.shots}, rides bike/car/cart/tank/heli " +
                       $"{player.rides[1]}/{player.rides[2]}/{player.rides[3]}/{player.rides[4]}/{player.rides[5]}, exits {player.exits}, driven {player.metresDriven:0} m, " +
                       $"goals {player.goalsReached}, nudges {player.nudges}, restarts after defeat {player.restarts}, level starts {levelStarts}; people peak {peakPeople}, arrivals seen {spawnedSeen}; " +
                       $"objects warm-up peak {warmPeak}, later peak {latePeak}; managed memory {warmMemory / 1024} KiB -> {lateMemory / 1024} KiB; " +
                       $"player hp {HealthManager.instance?.hp:0}, failed panel {UIManager.instance?.failedPanel.activeSelf}, state {PlayerTransformation.instance?.playerState}; " +
                       $"errors logged {Log.Lines.Count(l => l.Contains("[Error]", StringComparison.Ordinal))}; " +
                       $"timeline digest {trace.Value} over {trace.Checkpoints} checkpoints; {tail} frames after the end for a restart to start");

        Assert.True(levelStarts == player.restarts + 1, $"{player.restarts} restarts began {levelStarts - 1} new levels");
        Assert.True(peakPeople > 0, "people spawned on the streets");
        Assert.True(player.attacks > 0 && player.exits > 0 && player.metresDriven > 10f, "the player fought and drove");
        // After warm-up everything that comes and goes is capped (people, traffic, pooled shots, effects that end).
        Assert.True(latePeak <= warmPeak + 400, $"the scene grew from {warmPeak} to {latePeak} objects");
    }
}
