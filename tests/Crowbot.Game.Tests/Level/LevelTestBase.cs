using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Level;

/// <summary>Helpers shared by the level-play tests: building the scene, reading what is shown, driving the player.</summary>
public abstract class LevelTestBase : GameTestBase
{
    protected LevelTestBase(float frameTime = DefaultFrameTime, int seed = 12345) : base(frameTime, seed)
    {
    }

    internal LevelScene Scene = null!;

    internal LevelScene BuildLevelMode(Func<Levelinfo[]> levels, LevelDataSO? records = null, Action<LevelScene>? configure = null,
        bool withAudio = true)
    {
        Scene = LevelScene.Build(Host, records ?? LevelScene.Records((100, 5)), levels, withAudio, configure);
        return Scene;
    }

    internal LevelScene BuildFreeMode(LevelDataSO records, int levelCount = 3, Action<LevelScene>? configure = null, bool withAudio = true)
    {
        Crowbot.Game.Frontend.ModeSelection.modeNumber = 1;
        Scene = LevelScene.Build(Host, records, () => LevelScene.SimpleLevels(levelCount), withAudio, configure);
        return Scene;
    }

    /// <summary>A level of three objectives: reach a place, destroy three items, watch a 4 s cut-scene.</summary>
    internal static Levelinfo[] ThreeObjectiveLevel()
    {
        Levelinfo level = LevelBuilder.CreateLevel("Level 0", new Vector3(1f, 0f, 2f), Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        LevelBuilder.AddTriggerObjective(level, "Reach the tower", new Vector3(1f, 0f, 25f), new Vector3(4f, 4f, 4f));
        LevelBuilder.AddDestroyObjective(level, "Destroy three crates", 3);
        LevelBuilder.AddCutsceneObjective(level, 4.0);
        return new[] { level };
    }

    /// <summary>The names of the watched objects that are shown (active in the hierarchy), in a fixed order.</summary>
    internal string Shown()
    {
        LevelScene s = Scene;
        var watched = new List<(string, GameObject)>
        {
            ("robot", s.Robot), ("camera", s.RobotCamera),
        };
        for (int i = 0; i < 6; i++) watched.Add(("controls" + i, s.Forms.playercontrols[i]));
        for (int l = 0; l < s.Ui.levels.Length; l++)
        {
            watched.Add(("level" + l, s.Level(l).gameObject));
            for (int k = 0; k < s.Level(l).objectives.Length; k++) watched.Add((l == 0 ? $"objective{k}" : $"level{l}objective{k}", s.Objective(l, k).gameObject));
        }
        UIManager ui = s.Ui;
        watched.Add(("generalCanvas", ui.generalCanvas));
        watched.Add(("healthBar", ui.healthBar));
        watched.Add(("levelBadge", ui.levelNoImg));
        watched.Add(("scoreBadge", ui.scoreImg));
        watched.Add(("pauseBtn", ui.pauseBtn));
        watched.Add(("powers", ui.allPowers));
        watched.Add(("fade", ui.fadeImg.gameObject));
        watched.Add(("objectivePanel", ui.objectivePanel));
        watched.Add(("missionCanvas", ui.missionCanvas));
        watched.Add(("pauseScreen", ui.pauseScreen));
        watched.Add(("completePanel", ui.completePanel));
        watched.Add(("failedPanel", ui.failedPanel));
        var shown = new List<string>();
        foreach (var (name, go) in watched)
        {
            if (go.activeInHierarchy) shown.Add(name);
        }
        return string.Join(" ", shown);
    }

    /// <summary>Moves the walking robot into a trigger volume and runs until the physics has reported it.</summary>
    internal void WalkInto(Objective objective)
    {
        Scene.Robot.transform.position = objective.transform.position;
        Host.RunUntil(() => !objective.gameObject.activeSelf, 0.5f);
    }

    internal AudioSystem Audio => Host.World.GetSystem<AudioSystem>();

    internal int Plays(string clipName)
    {
        int n = 0;
        foreach (AudioPlayRecord r in Audio.GetRecords())
        {
            if (r.ClipName == clipName) n++;
        }
        return n;
    }

    internal int AudiblePlays(string clipName)
    {
        int n = 0;
        foreach (AudioPlayRecord r in Audio.GetRecords())
        {
            if (r.ClipName == clipName && r.Audible) n++;
        }
        return n;
    }

    /// <summary>Seconds until the fade before an objective has finished (two game-time waits, 1.5 s and 1 s).</summary>
    internal const float FadeSeconds = 2.5f;
}
