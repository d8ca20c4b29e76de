/*
 * Plays each named cue in a loaded scene on the headless host and checks the clips it started
 * against its row in Cues. Each_cue_plays_its_sounds finds the row, lets Happen bring the event
 * about, then reads the audio records that Happen leaves behind. Level and FreeMode load the
 * gameplay scene for Happen, which clears the records once the set-up is done, so sounds from
 * loading don't count; only the menu cue keeps them. The cue name alone joins a row to its case in
 * Happen, so a new cue needs both.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>
/// Every sound the game makes, heard where it belongs: each cue's event happens in the real scene on the headless
/// host, and the audio system's record of started sounds shows the named clip, audible. Together the cues play
/// every clip the game synthesises, so none is made and never heard.
/// </summary>
public class SoundCueTests : GameTestBase
{
    /// <summary>
    /// Looked up on each access, like the properties below, so a helper always works with the
    /// objects of the scene loaded last.
    /// </summary>
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    private AudioSystem Audio => Host.World.GetSystem<AudioSystem>();
    /// <summary>
    /// The three singletons are usable only after a scene has set them: the ! merely quiets the
    /// compiler, and an earlier use would fail on null.
    /// </summary>
    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Ui => UIManager.instance!;
    private static GameManager Gm => GameManager.instance!;

    /// <summary>Each cue: what happens, and the clips it must start.</summary>
    private static readonly (string cue, string[] clips)[] Cues =
    {
        ("typing a mission statement", new[] { GameSounds.TypewriterTick }),
        ("confirming a mission dialog", new[] { GameSounds.ProgressionClick, GameSounds.BackgroundMusic }),
        ("resuming from pause", new[] { GameSounds.NormalClick }),
        ("the main menu", new[] { GameSounds.MenuMusic }),
        ("reaching a place", new[] { GameSounds.PickUp }),
        ("completing the level", new[] { GameSounds.Win }),
        ("losing the level", new[] { GameSounds.Loss, GameSounds.Explosion }),
        ("enemy roosters falling", new[] { GameSounds.RoosterCrow, GameSounds.RoosterCluck, GameSounds.RoosterSquawk, GameSounds.RoosterBagawk, GameSounds.RoosterBattleCry }),
        ("a peck that lands", new[] { GameSounds.HitPeck }),
        ("a slam that lands", new[] { GameSounds.HitPunch }),
        ("a peck at nothing", new[] { GameSounds.Whoosh }),
        ("a rooster winding up and striking", new[] { GameSounds.StrikeWarning, GameSounds.RobotHurt }),
        ("an enemy car winding up and ramming", new[] { GameSounds.EngineRev, GameSounds.HitClang }),
        ("walking", new[] { GameSounds.FootstepLeft, GameSounds.FootstepRight }),
        ("the wing power", new[] { GameSounds.WingFlap }),
        ("getting into the car", new[] { GameSounds.FormChange, GameSounds.EngineCar }),
        ("getting onto the bike", new[] { GameSounds.EngineBike }),
        ("getting into the cart", new[] { GameSounds.EngineCart }),
        ("the helicopter", new[] { GameSounds.EngineHelicopter }),
        ("the tank firing into a wall", new[] { GameSounds.EngineTank, GameSounds.Gunshot, GameSounds.RocketLaunch, GameSounds.Explosion }),
    };

    /// <summary>
    /// Hands only the names to xUnit, so each of the 20 rows is a test case that can be read and
    /// rerun by its cue; the clips are looked up again by name.
    /// </summary>
    public static TheoryData<string> CueNames()
    {
        var data = new TheoryData<string>();
        foreach (var (cue, _) in Cues) data.Add(cue);
        return data;
    }

    /// <summary>
    /// Compares the table with GameSounds.Names in both directions without running a scene. It
    /// proves only that the rows cover the clips; that a row really plays them is shown by the
    /// theory below.
    /// </summary>
    [Fact]
    public void The_cues_between_them_play_every_sound_the_game_makes()
    {
        // The set merges clips named by two rows, such as Explosion, which both losing the level
        // and the tank start.
        var played = new HashSet<string>(Cues.SelectMany(c => c.clips));
        string[] unheard = GameSounds.Names.Where(n => !played.Contains(n)).ToArray();
        string[] unknown = played.Where(n => !GameSounds.Names.Contains(n)).ToArray();
        Assert.True(unheard.Length == 0, "made but never played: " + string.Join(", ", unheard));
        Assert.True(unknown.Length == 0, "no such sound: " + string.Join(", ", unknown));
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void Each_cue_plays_its_sounds(string cue)
    {
        string[] clips = Cues.First(c => c.cue == cue).clips;
        Happen(cue);
        // A clip that was started but could not be heard does not count, so a cue placed out of
        // earshot fails.
        var heard = new HashSet<string>();
        foreach (AudioPlayRecord r in Audio.GetRecords())
            if (r.Audible) heard.Add(r.ClipName);
        // Extra sounds are allowed: footsteps or music beside the expected clips do no harm, but
        // one missing clip fails the cue and the message lists what was heard.
        foreach (string clip in clips) Assert.True(heard.Contains(clip), $"{cue}: {clip} is heard (heard: {string.Join(", ", heard)})");
    }

    /// <summary>
    /// Starts level mode at the given level. With confirm false it returns while the mission dialog
    /// is still open, which the typing and confirming cues need; otherwise Enter closes the dialog
    /// and play begins.
    /// </summary>
    private void Level(int index = 0, bool confirm = true)
    {
        // Mode and level are stored before the scene loads, so that they are in place when it
        // starts.
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, index);
        Host.LoadScene(GameplayScene.Name);
        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 5f));
        if (!confirm) return;
        Host.RunSeconds(0.3f);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
    }

    private void FreeMode()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
    }

    private GameObject Robot => Forms.Player[0];

    /// <summary>
    /// Clones the first rooster found in the scene, so a gameplay scene must be loaded; First
    /// throws when there is none.
    /// </summary>
    private GameObject Rooster(Vector3 at, bool still)
    {
        GameObject template = GameObject.FindObjectsOfType<EnemyHandler>().First(e => e.type == AIType.Rooster).gameObject;
        GameObject rooster = EngineObject.Instantiate(template, at, Quaternion.Identity);
        rooster.SetActive(true);
        if (still)
        {
            // With both its AI and its agent off, the rooster stays where it was put instead of
            // walking out of the blow's reach.
            rooster.GetComponent<GenericAI>()!.enabled = false;
            rooster.GetComponent<NavMeshAgent>()!.enabled = false;
        }
        return rooster;
    }

    private void Happen(string cue)
    {
        switch (cue)
        {
            case "typing a mission statement":
                Level(confirm: false);
                // The dialog has only just opened, so the half second that follows must itself
                // produce the ticks.
                Audio.ClearRecords();
                Host.RunSeconds(0.5f);
                break;
            case "confirming a mission dialog":
                Level(confirm: false);
                Audio.ClearRecords();
                Keys.Tap(Key.Enter);
                Host.RunFrames(3);
                break;
            case "resuming from pause":
                Level();
                Gm.Pause();
                // Cleared between the two calls, so a click made by pausing cannot stand in for
                // the one expected from resuming.
                Audio.ClearRecords();
                Gm.Resume();
                Host.RunFrames(2);
                break;
            case "the main menu":
                Host.LoadScene(MenuScene.Name);
                Host.RunSeconds(1f);
                break;
            case "reaching a place":
                Level();
                Audio.ClearRecords();
                Robot.transform.position = Ui.levels[0].objectives[0].transform.position;
                // The result is not asserted here: if the place isn't reached within a second, the
                // missing clip fails the cue.
                Host.RunUntil(() => Ui.levels[0].objectives[0].isCompleted, 1f);
                Host.RunFrames(2);
                break;
            case "completing the level":
                Level();
                Audio.ClearRecords();
                Gm.StartCoroutine(Gm.LevelComplete());
                Host.RunUntil(() => Ui.completePanel.activeSelf, 4f);
                Host.RunFrames(2);
                break;
            case "losing the level":
                Level();
                Audio.ClearRecords();
                HealthManager.instance!.UpdateHealth(1000f, HealthMode.subtract);
                Host.RunUntil(() => Ui.failedPanel.activeSelf, 4f);
                Host.RunFrames(2);
                break;
            case "enemy roosters falling":
                FreeMode();
                Audio.ClearRecords();
                // The row names five clips and at most five roosters fall, two frames apart, so
                // the falls have to differ in sound.
                foreach (EnemyHandler e in GameObject.FindObjectsOfType<EnemyHandler>().Where(e => e.type == AIType.Rooster).Take(5))
                {
                    e.Damage(1e6f);
                    Host.RunFrames(2);
                }
                break;
            case "a peck that lands":
            case "a slam that lands":
            case "a peck at nothing":
                FreeMode();
                // The assignment runs from right to left, giving maximum and current health the
                // same huge value, so no stray hit ends the level during the cue.
                HealthManager.instance!.hp = HealthManager.instance.maxHealth = 1e6f;
                if (cue != "a peck at nothing") Rooster(Robot.transform.position + Robot.transform.forward * 1.8f, still: true);
                Host.RunFrames(3);
                Audio.ClearRecords();
                // Attack 1 is the slam and 0 the peck; the peck at nothing also uses 0 and differs
                // only in having no rooster placed 1.8 units ahead.
                Robot.GetComponent<PlayerAttacks>()!.RoosterAttacks(cue == "a slam that lands" ? 1 : 0);
                Host.RunSeconds(1.3f);
                break;
            case "a rooster winding up and striking":
                FreeMode();
                HealthManager.instance!.hp = HealthManager.instance.maxHealth = 1e6f;
                Audio.ClearRecords();
                // Up the pavement (the block beside it is built over).
                Rooster(Robot.transform.position + new Vector3(0f, 0f, 7f), still: false);
                Host.RunSeconds(4f);
                break;
            case "an enemy car winding up and ramming":
                // The fourth free-mode record is the first that brings enemy cars.
                PlayerPrefs.SetInt(PlayerPrefManager.freeModeLevel, 3);
                // The record number must be stored before this call, since FreeMode loads the
                // scene.
                FreeMode();
                HealthManager.instance!.hp = HealthManager.instance.maxHealth = 1e6f;
                Audio.ClearRecords();
                // The search includes inactive objects because the car may not be active yet; it
                // is moved first and activated after, so it starts from its new place.
                GameObject car = GameObject.Find("Free Mode Enemies")!.GetComponentsInChildren<RamReach>(includeInactive: true)[0].gameObject;
                car.transform.position = Robot.transform.position + new Vector3(0f, 0.5f, 14f);
                car.SetActive(true);
                Host.RunSeconds(5f);
                break;
            case "walking":
                FreeMode();
                Audio.ClearRecords();
                // Press holds the key until Release, unlike Tap; two seconds of walking must bring
                // both a left and a right step.
                Keys.Press(Key.W);
                Host.RunSeconds(2f);
                Keys.Release(Key.W);
                break;
            case "the wing power":
                FreeMode();
                Audio.ClearRecords();
                Keys.Tap(Key.Alpha2);
                Host.RunSeconds(1.5f);
                break;
            case "getting into the car":
            case "getting onto the bike":
            case "getting into the cart":
            case "the helicopter":
                FreeMode();
                Audio.ClearRecords();
                if (cue == "getting into the car") Forms.SwitchToCar();
                else if (cue == "getting onto the bike") Forms.SwitchToBike();
                else if (cue == "getting into the cart") Forms.SwitchToCart();
                else Forms.PlayerToHelicopter();
                Host.RunFrames(5);
                break;
            case "the tank firing into a wall":
                FreeMode();
                // The tank is placed before the switch and the records are cleared in between, so
                // the engine starting with the new form is counted.
                GameObject tank = Forms.Player[PlayerTransformation.TankSlot];
                // A block's wall stands a few metres ahead of the tank's spot.
                tank.transform.SetPositionAndRotation(GameplayCast.Spots.First(s => s.kind == "Tank").position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
                Audio.ClearRecords();
                Forms.SwitchToTank();
                Host.RunFrames(5);
                Keys.Press(Key.F);
                Host.RunSeconds(2f);
                Keys.Release(Key.F);
                Host.RunFrames(5);
                break;
            default:
                // Reached when a row in Cues has no case here, so a forgotten case fails with its
                // name.
                throw new ArgumentException("no such cue: " + cue);
        }
    }
}
