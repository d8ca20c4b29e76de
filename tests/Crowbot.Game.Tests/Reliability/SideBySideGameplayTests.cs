using System.Globalization;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// Two Gameplay scenes in one process at the same time, a mission and free mode, each on a thread of its own: every
/// instance slot, selection and saved value is its own world's, and each plays exactly as it would alone.
/// </summary>
public sealed class SideBySideGameplayTests : IDisposable
{
    private const int Frames = 5 * 32;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crowbot-side-by-side-gameplay", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>What a run looks like after its frames, down to the places of the player and the traffic.</summary>
    private string Play(int mode, int robot, Barrier? start)
    {
        using var host = new HeadlessHost(1f / 32f, seed: 100 + mode);
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(_folder, mode + "-" + Guid.NewGuid().ToString("N")));
        GameScenes.RegisterAll();
        ModeSelection.modeNumber = mode;
        CharacterSelection.characerNo = robot;
        host.LoadScene(GameplayScene.Name);
        start?.SignalAndWait();
        ScriptedInputBackend keys = host.World.GetSystem<InputSystem>().Scripted;
        for (int f = 0; f < Frames; f++)
        {
            // OK on the goal or the briefing once it shows, then walk ahead.
            if (f == 32) keys.Tap(Key.Enter);
            if (f == 48) keys.Press(Key.W);
            host.RunFrames(1);
            // The slots and selections this world reads are its own at every frame.
            Assert.Equal(mode, ModeSelection.modeNumber);
            Assert.Same(host.World.ActiveScene, GameManager.instance!.gameObject.scene);
            Assert.Same(host.World.ActiveScene, PlayerTransformation.instance!.gameObject.scene);
        }
        PlayerTransformation forms = PlayerTransformation.instance!;
        TrafficController? traffic = TrafficSystem.Active;
        var trace = new List<string>
        {
            "level " + UIManager.instance!.levelNoText.text,
            "player " + forms.currentPlayer.transform.position.ToString("F4", CultureInfo.InvariantCulture),
            "robot " + CharacterSelection.characerNo,
            "people " + AIContoller.manager!.currentHumans,
            "cars " + (traffic?.vehicleCount ?? -1),
            "time " + Time.time.ToString("F4", CultureInfo.InvariantCulture),
            "random " + Crowbot.Platform.Core.Random.value.ToString("F6", CultureInfo.InvariantCulture),
        };
        if (traffic is not null)
            foreach (TrafficVehicle car in traffic.vehicles) trace.Add("car " + car.position.ToString("F4", CultureInfo.InvariantCulture));
        return string.Join("\n", trace);
    }

    [Fact]
    public void A_mission_and_free_mode_on_two_threads_at_once_each_play_as_they_would_alone()
    {
        string missionAlone = Play(0, 0, null), freeAlone = Play(1, 2, null);
        Assert.NotEqual(missionAlone, freeAlone);

        using var start = new Barrier(2);
        string? mission = null, free = null;
        Exception? failure = null;
        var threads = new[]
        {
            new Thread(() => { try { mission = Play(0, 0, start); } catch (Exception e) { failure = e; start.RemoveParticipant(); } }),
            new Thread(() => { try { free = Play(1, 2, start); } catch (Exception e) { failure = e; start.RemoveParticipant(); } }),
        };
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game thread did not finish");
        Assert.Null(failure);
        Assert.Equal(missionAlone, mission);
        Assert.Equal(freeAlone, free);
    }
}
