using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Physics;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Level;

/// <summary>
/// Builds the level-play parts of a Gameplay scene the one way both the scene and the tests use: the HUD registry
/// with every element it names, the level controller, and levels with objectives of each kind. Everything is
/// created the way the scene starts out: panels, levels and objectives inactive until play shows them.
/// </summary>
public static class LevelBuilder
{
    // Names of the buttons under their panels, so a scene can find and restyle them.
    public const string OkButton = "OK";
    public const string PauseButtonName = "Pause Button";
    public const string ResumeButton = "Resume";
    public const string NextButton = "Next";
    public const string RestartButton = "Restart";
    public const string HomeButton = "Home";
    public const string SettingsButton = "Settings";
    public const string HelpButton = "Help";

    // The questions the pause screen's Restart and Home ask before leaving a level in play.
    public const string RestartQuestion = "Restart Question", HomeQuestion = "Home Question";
    public const string ConfirmRestartButton = "Restart Level Button", ConfirmHomeButton = "Leave Button", StayButton = "Stay Button";

    private const int UiLayer = 5;
    /// <summary>Width of the top row's middle group (the badges), canvas units.</summary>
    public const float TopCentreWidth = 460f;

    /// <summary>Room kept round a panel in the middle of the screen: given less, the panel shrinks to fit (UIRect.fitSize).</summary>
    private const float PanelMargin = 20f;

    /// <summary>
    /// Partly transparent, so the level stays visible behind the pause window.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color BarBack = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// The HUD registry on a canvas of its own with every element it names, all hidden until play shows them.
    /// With a level controller, the panels' buttons call its operations (and answer their keys).
    /// </summary>
    public static UIManager CreateHud(GameManager? controller = null, Transform? parent = null)
    {
        var root = new GameObject("HUD", parent) { layer = UiLayer };
        root.AddComponent<Canvas>();
        UIManager ui = root.AddComponent<UIManager>();
        Transform r = root.transform;

        ui.generalCanvas = Hidden(UIBuilder.Node(r, "General Canvas").gameObject);
        Transform general = ui.generalCanvas.transform;
        Image healthBack = UIBuilder.Image(general, "Health Bar", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(320f, 30f), BarBack, UIBuilder.PillSprite);
        ui.healthBar = Hidden(healthBack.gameObject);
        // Under the fill, the part a blow just took, in a pale colour that reads on any eyes; it drains after the hit. The
        // gauge is drawn in layers, each inside the one below: the trail, the fill, the number.
        Image trail = FillBar(UIBuilder.Panel(healthBack.transform, "Health Trail", new Color(1f, 0.96f, 0.85f, 0.9f), UIBuilder.PillSprite));
        UIRect.Of(trail.gameObject).Stretch(4f);
        trail.fillAmount = 1f;
        trail.raycastTarget = false;
        ui.healthFill = FillBar(UIBuilder.Panel(trail.transform, "Health Fill", new Color(0.3f, 0.85f, 0.35f), UIBuilder.PillSprite));
        UIRect.Of(ui.healthFill.gameObject).Stretch(0f);
        ui.healthFill.fillAmount = 1f;
        Text healthValue = UIBuilder.Label(ui.healthFill.transform, "Health Value", "100", 20f, TextAnchor.MiddleRight, Color.white);
        UIRect.Of(healthValue.gameObject).Stretch(0f).offsetMax = new Vector2(-8f, 0f);
        healthValue.fontStyle = FontStyle.Bold;
        healthValue.wrap = false;
        HealthBarReadout readout = healthBack.gameObject.AddComponent<HealthBarReadout>();
        readout.fill = ui.healthFill;
        readout.trail = trail;
        readout.value = healthValue;
        readout.rim = healthBack;

        // The middle of the top row: the level's badge with its goal line, or free mode's score. It shrinks as one
        // where a large interface size leaves no room beside the corners (HudTopRow).
        UIRect centre = UIBuilder.Node(general, "Top Centre", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(TopCentreWidth, 120f));
        Image levelBadge = UIBuilder.Window(centre.transform, "Level Badge", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(260f, 56f));
        ui.levelNoImg = Hidden(levelBadge.gameObject);
        ui.levelNoText = UIBuilder.Label(levelBadge.transform, "Level Number", "", 28f);
        // Under the badge, shown with it: the objective in play, kept after its dialog has closed. A long one is
        // drawn smaller rather than past the group's edges.
        ui.goalText = UIBuilder.Label(levelBadge.transform, "Goal Line", "", new Vector2(0.5f, 0f), new Vector2(0f, 62f),
            new Vector2(TopCentreWidth, 34f), 22f);
        ui.goalText.wrap = false;
        ui.goalText.bestFit = true;
        ui.goalText.minFontSize = 14f;
        ui.goalText.shadowColor = new Color(0f, 0f, 0f, 0.7f);
        ui.goalText.shadowOffset = new Vector2(0f, 2f);
        root.AddComponent<ObjectiveLine>().label = ui.goalText;
        Image scoreBadge = UIBuilder.Window(centre.transform, "Score Badge", new Vector2(0.5f, 0f), new Vector2(0f, 18f),
            new Vector2(TopCentreWidth, 96f));
        ui.scoreImg = Hidden(scoreBadge.gameObject);
        ui.pointsText = UIBuilder.Label(scoreBadge.transform, "Score", "", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(440f, 40f), 30f);
        ui.enemykilled = UIBuilder.Label(scoreBadge.transform, "Kills", "", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(440f, 36f), 22f);
        ui.enemyToKill = UIBuilder.Label(scoreBadge.transform, "Kill Target", "", new Vector2(1f, 1f), new Vector2(-8f, 30f), new Vector2(200f, 24f), 16f);

        HudTopRow row = root.AddComponent<HudTopRow>();
        row.area = UIRect.Of(ui.generalCanvas);
        row.healthBar = UIRect.Of(healthBack.gameObject);
        row.centre = centre;
        row.centreWidth = TopCentreWidth;
        Button pause = UIBuilder.RoundButton(general, PauseButtonName, "II", new Vector2(1f, 0f), new Vector2(-24f, 24f), 76f);
        ui.pauseBtn = Hidden(pause.gameObject);
        ui.allPowers = Hidden(UIBuilder.Node(general, "Powers", new Vector2(1f, 1f), new Vector2(-24f, -140f), new Vector2(360f, 120f)).gameObject);
        ui.gun = Hidden(UIBuilder.Node(general, "Gun", new Vector2(1f, 1f), new Vector2(-24f, -270f), new Vector2(120f, 120f)).gameObject);
        ui.gun2 = Hidden(UIBuilder.Node(general, "Gun 2", new Vector2(1f, 1f), new Vector2(-154f, -270f), new Vector2(120f, 120f)).gameObject);

        // The hurt overlay tints the screen's edges and leaves the middle, where the fight is, clear. A deep red: the edges
        // darken as well as redden, so a player who does not see red still sees them close in.
        Image blood = Overlay(r, "Blood Overlay", new Color(0.55f, 0.03f, 0.03f, 0.8f));
        blood.sprite = UiVignette.Sprite;
        ui.bloodEff = Hidden(blood.gameObject);

        Image objective = UIBuilder.Window(r, "Objective Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 340f));
        ui.objectivePanel = Hidden(objective.gameObject);
        UIBuilder.FitInParent(UIRect.Of(objective.gameObject), PanelMargin);
        ui.objectiveText = UIBuilder.Label(objective.transform, "Objective Text", "", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(620f, 190f), 30f);
        Button objectiveOk = UIBuilder.Button(objective.transform, OkButton, "OK", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(220f, 64f));

        Image mission = UIBuilder.Window(r, "Mission Dialog", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 240f));
        ui.missionCanvas = Hidden(mission.gameObject);
        UIBuilder.FitInParent(UIRect.Of(mission.gameObject), PanelMargin);
        ui.missionText = UIBuilder.Label(mission.transform, "Mission Text", "", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(840f, 120f), 30f, TextAnchor.UpperLeft);
        Button missionOk = UIBuilder.Button(mission.transform, OkButton, "OK", new Vector2(1f, 1f), new Vector2(-28f, -24f), new Vector2(200f, 60f));
        Text readBefore = UIBuilder.Label(mission.transform, "Read Before", "Read before: OK skips the briefing", new Vector2(0f, 1f),
            new Vector2(30f, -34f), new Vector2(560f, 40f), 22f, TextAnchor.MiddleLeft, new Color(0.75f, 0.85f, 1f));
        ui.readBeforeHint = Hidden(readBefore.gameObject);

        Image pauseDim = UIBuilder.Panel(r, "Pause Screen", Dim);
        ui.pauseScreen = Hidden(pauseDim.gameObject);
        Image pauseWindow = UIBuilder.Window(pauseDim.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 506f));
        UIBuilder.FitInParent(UIRect.Of(pauseWindow.gameObject), PanelMargin);
        UIBuilder.Label(pauseWindow.transform, "Title", "PAUSED", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(480f, 60f), 44f);
        Button resume = UIBuilder.Button(pauseWindow.transform, ResumeButton, "RESUME", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(320f, 66f));
        Button pauseRestart = UIBuilder.Button(pauseWindow.transform, RestartButton, "RESTART", new Vector2(0.5f, 0f), new Vector2(0f, 206f), new Vector2(320f, 66f));
        Button pauseHome = UIBuilder.Button(pauseWindow.transform, HomeButton, "HOME", new Vector2(0.5f, 0f), new Vector2(0f, 292f), new Vector2(320f, 66f));
        Button pauseSettings = UIBuilder.Button(pauseWindow.transform, SettingsButton, "SETTINGS", new Vector2(0.5f, 0f), new Vector2(-83f, 378f), new Vector2(154f, 66f));
        Button pauseHelp = UIBuilder.Button(pauseWindow.transform, HelpButton, "HELP", new Vector2(0.5f, 0f), new Vector2(83f, 378f), new Vector2(154f, 66f));

        Image complete = UIBuilder.Window(r, "Complete Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 520f));
        ui.completePanel = Hidden(complete.gameObject);
        UIBuilder.FitInParent(UIRect.Of(complete.gameObject), PanelMargin);
        UIBuilder.Label(complete.transform, "Title", "LEVEL COMPLETE", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(600f, 60f), 44f);
        ui.winKills = UIBuilder.Label(complete.transform, "Kills", "", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(600f, 36f), 24f);
        ui.winRewardText = AmountRow(complete.transform, "Reward", "REWARD", 140f);
        ui.bonusText = AmountRow(complete.transform, "Bonus", "BONUS", 196f);
        ui.totalScoreText = AmountRow(complete.transform, "Total", "TOTAL", 252f);
        Button next = UIBuilder.Button(complete.transform, NextButton, "NEXT", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(300f, 66f));
        Button completeRestart = UIBuilder.Button(complete.transform, RestartButton, "RESTART", new Vector2(0f, 1f), new Vector2(30f, -26f), new Vector2(260f, 60f));
        Button completeHome = UIBuilder.Button(complete.transform, HomeButton, "HOME", new Vector2(1f, 1f), new Vector2(-30f, -26f), new Vector2(260f, 60f));

        Image failed = UIBuilder.Window(r, "Failed Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 360f));
        ui.failedPanel = Hidden(failed.gameObject);
        UIBuilder.FitInParent(UIRect.Of(failed.gameObject), PanelMargin);
        UIBuilder.Label(failed.transform, "Title", "LEVEL FAILED", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(560f, 70f), 48f);
        Button failedRestart = UIBuilder.Button(failed.transform, RestartButton, "RESTART", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(320f, 66f));
        Button failedHome = UIBuilder.Button(failed.transform, HomeButton, "HOME", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(320f, 66f));

        ui.fadeImg = Overlay(r, "Fade", new Color(0f, 0f, 0f, 0f));
        Hidden(ui.fadeImg.gameObject);

        Image loading = UIBuilder.Panel(r, "Loading Panel", new Color(0.05f, 0.06f, 0.08f, 1f));
        ui.loadingPanel = Hidden(loading.gameObject);
        // The bars and their percentages, side by side in the middle, want some 800 units across.
        UIRect.Of(loading.gameObject).fitSize = new Vector2(860f, 320f);
        UIBuilder.Label(loading.transform, "Title", "LOADING", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(600f, 60f), 40f);
        ui.loadingFiller = new[] { LoadingBar(loading.transform, 1, -20f), LoadingBar(loading.transform, 2, 50f) };
        ui.percentText = new[]
        {
            UIBuilder.Label(loading.transform, "Loading Percent 1", "0 %", new Vector2(0.5f, 0.5f), new Vector2(340f, -20f), new Vector2(120f, 36f), 24f),
            UIBuilder.Label(loading.transform, "Loading Percent 2", "0 %", new Vector2(0.5f, 0.5f), new Vector2(340f, 50f), new Vector2(120f, 36f), 24f),
        };

        var typewriter = new GameObject("Typewriter", r);
        ui.source = typewriter.AddComponent<AudioSource>();

        // World objects the registry points at; the scene gives them their looks.
        ui.rescuedObj = Hidden(new GameObject("Rescued", r));
        ui.effect = Hidden(new GameObject("Power Effect", r));
        ui.jumpFaling = Hidden(new GameObject("Jump Effect", r));
        ui.explosionParticle = GameObject.CreateTemplate("Explosion");

        if (controller is not null)
        {
            Wire(objectiveOk, controller.OnObjectiveOK, Key.Enter, GamepadButton.South);
            Wire(missionOk, controller.OnMissionOk, Key.Enter, GamepadButton.South);
            Wire(pause, controller.Pause, Key.Escape, GamepadButton.Start);
            Wire(resume, controller.Resume, Key.Escape, GamepadButton.Start);
            // Leaving a level in play asks first; the end screens' buttons below leave at once. The keys go on the
            // pause screen's buttons before the questions are built, so each question quiets them while it shows.
            KeyBinding restartKey = UIBuilder.Bind(pauseRestart, Key.R, GamepadButton.West);
            KeyBinding homeKey = UIBuilder.Bind(pauseHome, Key.H, GamepadButton.North);
            GameObject restartQuestion = Question(pauseDim.transform, RestartQuestion, "RESTART THE LEVEL?",
                "The level starts again from the beginning; what you did in it so far is lost.", ConfirmRestartButton, "RESTART",
                controller.Restart, restartKey, pause, resume, pauseRestart, pauseHome, pauseSettings, pauseHelp);
            GameObject homeQuestion = Question(pauseDim.transform, HomeQuestion, "LEAVE THE LEVEL?",
                "Back to the main menu; what you did in this level so far is lost.", ConfirmHomeButton, "LEAVE",
                controller.Home, homeKey, pause, resume, pauseRestart, pauseHome, pauseSettings, pauseHelp);
            pauseRestart.onClick.AddPersistentListener(() => restartQuestion.SetActive(true));
            pauseHome.onClick.AddPersistentListener(() => homeQuestion.SetActive(true));
            pauseRestart.onClick.AddPersistentListener(ClickSound);
            pauseHome.onClick.AddPersistentListener(ClickSound);
            Wire(next, controller.NextLevel, Key.Enter, GamepadButton.South);
            Wire(completeRestart, controller.Restart, Key.R, GamepadButton.West);
            Wire(completeHome, controller.Home, Key.H, GamepadButton.North);
            // R restarts on every end screen; Enter stays as the failed screen's second key, its only way on.
            Wire(failedRestart, controller.Restart, Key.R, GamepadButton.South);
            failedRestart.GetComponent<KeyBinding>()!.alternateKey = Key.Enter;
            Wire(failedHome, controller.Home, Key.H, GamepadButton.North);

            // Every panel opens with its default button chosen, so Enter or the pad's A answers it; the pause screen
            // also quiets the keys of the briefing and the goal panel it covers, and of the pause button itself.
            Modal(ui.objectivePanel, objectiveOk);
            Modal(ui.missionCanvas, missionOk);
            ModalOver(ui.pauseScreen, resume, objectiveOk, missionOk, pause);
            Modal(ui.completePanel, next);
            Modal(ui.failedPanel, failedRestart);
        }
        PauseSettings(pauseDim.transform, pauseSettings, pause, resume, pauseRestart, pauseHome, pauseHelp);
        PauseHelp(pauseDim.transform, pauseHelp, pause, resume, pauseRestart, pauseHome, pauseSettings);
        return ui;
    }

    /// <summary>The level controller, with the audio source its pause turns down.</summary>
    public static GameManager CreateGameManager(LevelDataSO? records, Transform? parent = null)
    {
        var go = new GameObject("Game Manager", parent);
        // Added before the manager, so the source is already on the object when the GameManager
        // arrives.
        go.AddComponent<AudioSource>();
        GameManager gm = go.AddComponent<GameManager>();
        // Set only after the component has been added, so code the manager runs on being added
        // cannot see the records yet. A null is stored as it is.
        gm.levelsData = records;
        return gm;
    }

    /// <summary>A level of level mode, inactive, with its spawn point and no objectives yet.</summary>
    public static Levelinfo CreateLevel(string name, Vector3 spawnPosition, Quaternion spawnRotation, Transform? parent = null)
    {
        // The object is inactive before the component is added, so the spawn point is in place by
        // the time the level is first activated. As a child, the spawn point moves along if the
        // level is moved.
        GameObject go = Hidden(name, parent);
        var spawn = new GameObject("Spawn Point", go.transform);
        spawn.transform.SetPositionAndRotation(spawnPosition, spawnRotation);
        Levelinfo level = go.AddComponent<Levelinfo>();
        level.playerSpawnPoint = spawn.transform;
        return level;
    }

    /// <summary>A reach-a-place objective: a trigger volume of <paramref name="size"/> centred at <paramref name="position"/>.</summary>
    public static Objective AddTriggerObjective(Levelinfo level, string missionStatement, Vector3 position, Vector3 size)
    {
        Objective objective = AddObjective(level, "Reach", ObjectiveType.Trigger, missionStatement);
        // The volume gets no centre of its own; it is placed by moving the objective's object, so
        // moving that object later moves the volume too.
        objective.transform.position = position;
        BoxCollider volume = objective.gameObject.AddComponent<BoxCollider>();
        // A trigger reports what enters it and does not block it, so the player can walk into the
        // place.
        volume.isTrigger = true;
        volume.size = size;
        return objective;
    }

    /// <summary>A destroy objective; the items (enemies) to destroy go under its transform.</summary>
    public static Objective AddDestroyObjective(Levelinfo level, string missionStatement, int itemsToDestroy)
    {
        Objective objective = AddObjective(level, "Destroy", ObjectiveType.Destroy, missionStatement);
        // Stored as given and not counted from the children, so the caller has to keep this number
        // in step with the enemies put under the transform.
        objective.itemsToDestroy = itemsToDestroy;
        return objective;
    }

    /// <summary>A cut-scene objective whose timeline lasts <paramref name="seconds"/>; it plays when the objective is shown.</summary>
    public static Objective AddCutsceneObjective(Levelinfo level, double seconds, Timeline? timeline = null)
    {
        Objective objective = AddObjective(level, "Cut-scene", ObjectiveType.Cutscene, "");
        PlayableDirector director = objective.gameObject.AddComponent<PlayableDirector>();
        // With no timeline passed, a new one of the given length is made: 4 seconds gives a
        // 4-second cut-scene.
        director.playableAsset = timeline ?? new Timeline("Cut-scene", seconds);
        // Changes the caller's own timeline object, so other users of the same instance see the
        // new length. Passing 0 or less for the seconds leaves its length alone.
        if (timeline is not null && seconds > 0) timeline.fixedDuration = seconds;
        // The object is still inactive here, so playback waits until the objective is activated.
        director.playOnAwake = true;
        objective.director = director;
        return objective;
    }

    /// <summary>Appends an objective of <paramref name="type"/> on a new inactive object under the level.</summary>
    public static Objective AddObjective(Levelinfo level, string name, ObjectiveType type, string missionStatement)
    {
        // The number is the length before appending, which is the index the objective is about to
        // get: the first one is "Objective 0 (Reach)" for a trigger.
        GameObject go = Hidden($"Objective {level.objectives.Length} ({name})", level.transform);
        Objective objective = go.AddComponent<Objective>();
        objective.type = type;
        objective.missionStatement = missionStatement;
        // Arrays cannot grow, so a copy one longer takes the old one's place: with 2 objectives,
        // the new array has 3 and the new entry goes to index 2. Code that kept the earlier array
        // does not see the addition, so read level.objectives afresh. The array must not be null.
        Objective[] grown = new Objective[level.objectives.Length + 1];
        Array.Copy(level.objectives, grown, level.objectives.Length);
        grown[^1] = objective;
        level.objectives = grown;
        return objective;
    }

    private static GameObject Hidden(GameObject go)
    {
        // Switches off an object that is already built, so its components were added while it was
        // active. The overload taking a name hides the object before anything is added.
        go.SetActive(false);
        return go;
    }

    private static Image FillBar(Image image)
    {
        // fillAmount only affects an image of the filled type. With it, 0.25 draws a quarter of
        // the width, so the bar shrinks without being resized.
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Horizontal;
        return image;
    }

    private static Image Overlay(Transform parent, string name, Color color)
    {
        // For tints such as blood and fade. The pause screen and the loading panel call
        // UIBuilder.Panel directly and so do not get the pointer setting below.
        Image image = UIBuilder.Panel(parent, name, color);
        // Covers the screen without catching the pointer meant for what lies under it.
        image.raycastTarget = false;
        return image;
    }

    private static Text AmountRow(Transform parent, string name, string caption, float y)
    {
        // Caption and amount share y and stand 60 in from opposite sides. On the 640-wide complete
        // panel each reaches 60 + 260 = 320, exactly the middle, so wider texts would overlap.
        UIBuilder.Label(parent, name + " Caption", caption, new Vector2(0f, 0f), new Vector2(60f, y), new Vector2(260f, 44f), 28f, TextAnchor.MiddleLeft);
        return UIBuilder.Label(parent, name, "0", new Vector2(1f, 0f), new Vector2(-60f, y), new Vector2(260f, 44f), 32f, TextAnchor.MiddleRight);
    }

    private static Image LoadingBar(Transform parent, int number, float y)
    {
        Image back = UIBuilder.Image(parent, "Loading Bar Back " + number, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(560f, 26f), BarBack, UIBuilder.PillSprite);
        Image bar = FillBar(UIBuilder.Panel(back.transform, "Loading Bar " + number, UIBuilder.AccentColor, UIBuilder.PillSprite));
        UIRect.Of(bar.gameObject).Stretch(3f);
        // Loading starts from an empty bar, matching the "0 %" its label starts with.
        bar.fillAmount = 0f;
        return bar;
    }

    /// <summary>
    /// The settings panel of the pause screen (the menu's own, with the controls screen). It opens over the pause
    /// window, whose keys rest while it shows, so Escape closes the panel rather than resuming; the level stays
    /// paused throughout, and resuming or pausing again starts with the panel closed.
    /// </summary>
    private static void PauseSettings(Transform pauseScreen, Button opener, params Button[] underneath)
    {
        var quiet = new List<Behaviour>();
        foreach (Button b in underneath)
            if (b.GetComponent<KeyBinding>() is { } kb) quiet.Add(kb);
        SettingsPanelBuilder.Parts parts = SettingsPanelBuilder.Build(pauseScreen, "Pause Settings");
        GameObject panel = parts.root;
        opener.onClick.AddPersistentListener(() => panel.SetActive(true));
        foreach (Button b in underneath) b.onClick.AddPersistentListener(() => panel.SetActive(false));
        ModalPanel modal = panel.AddComponent<ModalPanel>();
        modal.defaultSelection = parts.first;
        modal.suspended = quiet.ToArray();
    }

    /// <summary>
    /// The help panel of the pause screen (the menu's own: how to play and every form's keys), over the pause window
    /// as the settings are: the window's keys rest while it shows, Escape closes it, and the level stays paused.
    /// </summary>
    private static void PauseHelp(Transform pauseScreen, Button opener, params Button[] underneath)
    {
        var quiet = new List<Behaviour>();
        foreach (Button b in underneath)
            if (b.GetComponent<KeyBinding>() is { } kb) quiet.Add(kb);
        GameObject panel = HelpPanel.Build(pauseScreen, quiet.ToArray()).gameObject;
        opener.onClick.AddPersistentListener(() => panel.SetActive(true));
        opener.onClick.AddPersistentListener(ClickSound);
        foreach (Button b in underneath) b.onClick.AddPersistentListener(() => panel.SetActive(false));
    }

    /// <summary>
    /// A question over the pause screen before a level in play is left: <paramref name="confirmCaption"/> (on the key that
    /// opened the question, so pressing it twice answers yes) and STAY, chosen when it opens, on Escape and the pad's B.
    /// The pause screen's keys rest while it shows.
    /// </summary>
    private static GameObject Question(Transform parent, string name, string heading, string message, string confirmName,
        string confirmCaption, Action confirm, KeyBinding opener, params Button[] underneath)
    {
        Image veil = UIBuilder.Panel(parent, name, Dim);
        GameObject root = veil.gameObject;
        Image window = UIBuilder.Window(veil.transform, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 300f));
        UIBuilder.FitInParent(UIRect.Of(window.gameObject), PanelMargin);
        Text h = UIBuilder.Label(window.transform, "Heading", heading, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(560f, 54f), 36f);
        h.fontStyle = FontStyle.Bold;
        h.bestFit = true;
        UIBuilder.Label(window.transform, "Message", message, new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(540f, 90f), 22f);
        Button yes = UIBuilder.Button(window.transform, confirmName, confirmCaption, new Vector2(0.5f, 1f), new Vector2(-130f, -28f),
            new Vector2(220f, 62f));
        ((Image)yes.targetGraphic!).color = new Color(0.75f, 0.2f, 0.15f, 0.95f);
        Button stay = UIBuilder.Button(window.transform, StayButton, "STAY", new Vector2(0.5f, 1f), new Vector2(130f, -28f),
            new Vector2(220f, 62f));
        Wire(yes, confirm, opener.key, opener.gamepadButton);
        Wire(stay, () => root.SetActive(false), Key.Escape, GamepadButton.East);
        stay.onClick.AddPersistentListener(ClickSound);
        // Resuming from anywhere (the pad's Start) or pausing again starts with the question closed.
        foreach (Button b in underneath) b.onClick.AddPersistentListener(() => root.SetActive(false));
        var quiet = new List<Behaviour>();
        foreach (Button b in underneath)
            if (b.GetComponent<KeyBinding>() is { } kb) quiet.Add(kb);
        Modal(root, stay, quiet.ToArray());
        root.SetActive(false);
        return root;
    }

    private static void Modal(GameObject panel, Selectable first, params Behaviour[] quiet)
    {
        ModalPanel modal = panel.AddComponent<ModalPanel>();
        modal.defaultSelection = first;
        modal.suspended = quiet;
    }

    private static void ModalOver(GameObject panel, Selectable first, params Button[] quiet)
    {
        var keys = new List<Behaviour>();
        foreach (Button b in quiet)
            if (b.GetComponent<KeyBinding>() is { } kb) keys.Add(kb);
        Modal(panel, first, keys.ToArray());
    }

    private static void ClickSound()
    {
        Crowbot.Game.Presentation.AudioHandler? audio = Crowbot.Game.Presentation.AudioHandler.instance;
        if (Alive(audio)) audio!.NormalClick();
    }

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);

    private static void Wire(Button button, Action operation, Key key, GamepadButton pad)
    {
        // The key is bound to the button and not to the operation, so a change to what the button
        // does needs to be made only here. Listeners add up: wiring the same button twice would
        // run its operation twice per click.
        button.onClick.AddPersistentListener(operation);
        UIBuilder.Bind(button, key, pad);
    }

    private static GameObject Hidden(string name, Transform? parent)
    {
        // Callers add and fill components on the returned object while it is already off, so their
        // fields are set before play first activates it.
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }
}
