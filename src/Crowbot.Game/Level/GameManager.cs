using System.Collections;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Storage;
using Crowbot.Platform.Tweens;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Level;

/// <summary>
/// The level controller of the Gameplay scene: starts the level, runs the mission sequence (fade, typed dialog,
/// objective), keeps the score, ends the level in completion or failure, pauses, and leaves through the loading
/// screen. The HUD lives in <see cref="UIManager"/>, the player's forms in <see cref="PlayerTransformation"/>.
/// </summary>
public class GameManager : Behaviour
{
    public AsyncOperation? asyncLevelLoad;

    private static readonly WorldLocal<GameManager?> Instance = new();

    public static GameManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public int currentPoints;
    public int currentKilled;

    // The launchers whose markers the last HideCrossHairs turned off; only these are turned back on.
    private WeaponLauncher[] launchers = Array.Empty<WeaponLauncher>();

    /// <summary>Index into <see cref="UIManager.levels"/>; read in free mode too (the next-level button uses it).</summary>
    public int currentLevel;

    /// <summary>0 level mode, 1 free mode.</summary>
    public int currentMode;

    /// <summary>Index into the free-mode records; the HUD's goal comes from this record in both modes.</summary>
    public int freeModeLevel;

    public bool gameOver;

    /// <summary>The free-mode records. When the scene gives none, the shipped content file is read at level start.</summary>
    public LevelDataSO? levelsData;

    /// <summary>Plays the level, mode and record below instead of the saved ones (a designer's shortcut).</summary>
    public bool isTest;
    public int testCurrentMode;
    public int testCurrentLevel;
    public int testfreeModeLevel;

    // The last typing: an early OK lets it finish unseen, but the next statement stops it before typing its own.
    private Coroutine? typerCor;

    // Completion and failure start at most once per level between them, so a level pays and saves once.
    private bool endStarted;
    private bool duplicate;
    private AudioSource? ownSource;

    private static readonly WaitForSeconds FadeStep = new(1.5f);
    private static readonly WaitForSeconds FadeOutHold = new(1f);
    private static readonly WaitForSeconds TypeStep = new(0.05f);
    private static readonly WaitForSecondsRealtime EndHold = new(2f);

    private const string GameplayScene = "Gameplay";
    private const string MenuScene = "Main Menu";

    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Hud => UIManager.instance!;

    /// <summary>The free-mode record whose goal and kill target the HUD shows, in both modes.</summary>
    private LevelData Goal => levelsData!.pointLevels[freeModeLevel];

    protected override void Awake()
    {
        if (Alive(instance) && instance != this)
        {
            duplicate = true;
            Destroy(gameObject);
            return;
        }
        instance = this;
        ownSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        if (duplicate) return;

        Time.timeScale = 1f;
        if (isTest)
        {
            currentLevel = testCurrentLevel;
            currentMode = testCurrentMode;
            freeModeLevel = testfreeModeLevel;
        }
        else
        {
            currentMode = ModeSelection.modeNumber;
            currentLevel = PlayerPrefs.GetInt(PlayerPrefManager.CurrentLevel);
            freeModeLevel = PlayerPrefs.GetInt(PlayerPrefManager.freeModeLevel);
        }
        if (!CheckStartData()) return;

        SetModes();
        SetTimeOfDay();
        if (currentMode != 0) ShowObjectivePanel();
        else StartMission();
    }

    /// <summary>
    /// An older save or a hand-edited file can name a level or record that does not exist; play the first one
    /// instead of failing, and say so once. False when there is nothing at all to play.
    /// </summary>
    private bool CheckStartData()
    {
        if (levelsData is null) levelsData = LevelDataSO.LoadContent();
        if (levelsData.pointLevels is null || levelsData.pointLevels.Length == 0)
        {
            Debug.LogError($"'{name}': the free-mode record list is empty; playing the built-in record.");
            levelsData = LevelDataSO.BuiltIn();
        }
        if (freeModeLevel < 0 || freeModeLevel >= levelsData.pointLevels.Length)
        {
            Debug.LogWarning($"Free-mode record {freeModeLevel} does not exist ({levelsData.pointLevels.Length} records); playing record 0.");
            freeModeLevel = 0;
        }
        int levelCount = Hud.levels.Length;
        if (levelCount > 0 && (currentLevel < 0 || currentLevel >= levelCount))
        {
            Debug.LogWarning($"Level {currentLevel} does not exist ({levelCount} levels); playing level 0.");
            currentLevel = 0;
        }
        if (currentMode == 0 && (levelCount == 0 || Hud.levels[currentLevel].loadError is not null))
        {
            // Said on screen too: a black screen that never changes would look like the game had hung.
            string why = levelCount == 0 ? "the scene has no levels" : Hud.levels[currentLevel].loadError!;
            Debug.LogError($"'{name}': level {currentLevel + 1} cannot be played ({why}); going back to the menu.");
            StartCoroutine(CannotPlay());
            return false;
        }
        return true;
    }

    private static readonly WaitForSecondsRealtime CannotPlayHold = new(3f);

    /// <summary>Says that the chosen level could not be loaded, then goes back to the menu.</summary>
    private IEnumerator CannotPlay()
    {
        ScreenNotice? notice = GameObject.FindObjectOfType<ScreenNotice>();
        if (Alive(notice)) notice!.Show("Level " + (currentLevel + 1) + " could not be loaded. Back to the menu.");
        yield return CannotPlayHold;
        Home();
    }

    private void SetModes()
    {
        if (currentMode == 1)
        {
            Hud.levelNoText.text = "FREE MODE";
            AddPoints(0, 0);
        }
        else if (currentMode == 0)
        {
            Hud.levelNoText.text = "LEVEL : " + (currentLevel + 1);
            AddPoints(0, 0);
        }
    }

    /// <summary>A mission is played at its own hour and pace of day; free mode at a pace a player can live with.</summary>
    private void SetTimeOfDay()
    {
        Levelinfo[] levels = Hud.levels;
        if (currentMode == 0 && currentLevel >= 0 && currentLevel < levels.Length)
        {
            LevelDay.Apply(levels[currentLevel].startTime, levels[currentLevel].dayLength);
        }
        else if (currentMode == 1)
        {
            LevelDay.Apply(LevelDay.FreeModeStartTime, LevelDay.FreeModeDayLength);
        }
    }

    public void ShowObjectivePanel()
    {
        UIManager ui = Hud;
        PlayerTransformation forms = Forms;
        ui.objectivePanel.SetActive(true);
        forms.currentCamera = forms.playerCam[0];
        forms.currentPlayer = forms.Player[0];
        forms.currentPlayer.SetActive(true);
        forms.currentCamera.SetActive(true);
        ui.gameStarted = true;
        ui.generalCanvas.SetActive(true);
        ui.objectiveText.text = Goal.objectiveText;
    }

    public void OnObjectiveOK()
    {
        UIManager ui = Hud;
        ui.objectivePanel.SetActive(false);
        Forms.playercontrols[0].SetActive(true);
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            audio!.ProgressionClick();
            audio.PlayBgm();
        }
        ui.levelNoImg.SetActive(false);
        ui.scoreImg.SetActive(true);
        ui.healthBar.SetActive(true);
        StartGame();
        ui.allPowers.SetActive(true);
        ui.gun.SetActive(true);
        ui.gun2.SetActive(true);
        ui.startSpawning = true;
        ui.pauseBtn.SetActive(true);
    }

    /// <summary>Puts the walking robot in play. Runs once per level; the player's health value is left alone.</summary>
    private static void StartGame()
    {
        Hud.healthFill.fillAmount = 1f;
        PlayerTransformation forms = Forms;
        forms.playerState = MyPlayerState.Walk;
        forms.currentPlayer = forms.Player[0];
        forms.currentCamera = forms.playerCam[0];
        forms.playerCam[0].SetActive(true);
        forms.Player[0].SetActive(true);
        forms.playercontrols[0].SetActive(true);
        TrafficSystem.RegisterPlayerCamera(forms.playerCam[0].transform);
    }

    public void StartMission()
    {
        UIManager ui = Hud;
        PlayerTransformation forms = Forms;
        Levelinfo level = ui.levels[currentLevel];
        forms.currentCamera = forms.playerCam[0];
        forms.currentPlayer = forms.Player[0];
        Transform spawn = level.playerSpawnPoint;
        forms.currentPlayer.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        forms.currentPlayer.SetActive(true);
        TrafficSystem.RegisterPlayerCamera(forms.playerCam[0].transform);
        forms.currentCamera.SetActive(true);
        level.gameObject.SetActive(true);
        ui.generalCanvas.SetActive(true);
        ShowMissionDialog(0);
    }

    /// <summary>Leads into objective <paramref name="no"/>, or ends the level when there is none left. Level mode only.</summary>
    public void ShowMissionDialog(int no)
    {
        if (currentMode != 0) return;
        UIManager ui = Hud;
        ui.currentObjective = no;
        if (no < ui.levels[currentLevel].objectives.Length) StartCoroutine(FadeInOut());
        else StartCoroutine(LevelComplete());
    }

    private IEnumerator FadeInOut()
    {
        UIManager ui = Hud;
        ShowWorldBehindDialog(ui.levels[currentLevel].objectives[ui.currentObjective]);
        Image fade = ui.fadeImg;
        Color c = fade.color;
        c.a = 0f;
        fade.color = c;
        fade.gameObject.SetActive(true);
        Tween.FadeAlpha(fade, 1f, 1.5f, false);
        yield return FadeStep;
        Tween.FadeAlpha(fade, 0f, 1.5f, false);
        yield return FadeOutHold;
        // Hidden half a second before the fade-out would end: the screen snaps clear as the dialog appears.
        fade.gameObject.SetActive(false);

        Objective objective = ui.levels[currentLevel].objectives[ui.currentObjective];
        if (objective.type == ObjectiveType.Cutscene)
        {
            DisableControls();
            // The form in play and its camera: in the helicopter the robot on foot already stands
            // hidden at the pad, and it is the helicopter with its own camera that leaves the picture.
            PlayerTransformation forms = Forms;
            forms.formInPlay.SetActive(false);
            forms.cameraInPlay.SetActive(false);
            objective.gameObject.SetActive(true);
        }
        else
        {
            Debug.Log(BriefingLine(ui.currentObjective));
            Debug.Log("missionCanvasActivated");
            ui.missionCanvas.SetActive(true);
            // A new statement stops the one still typing: two typings into one label would interleave their letters.
            if (typerCor is not null) StopCoroutine(typerCor);
            typerCor = null;
            // A briefing read before in this run (a restarted level) shows whole at once and offers to be skipped.
            bool readBefore = BriefingsRead.WasRead(currentLevel, ui.currentObjective);
            if (Alive(ui.readBeforeHint)) ui.readBeforeHint.SetActive(readBefore);
            if (readBefore) ui.missionText.text = objective.missionStatement;
            else typerCor = StartCoroutine(Typer(objective.missionStatement, ui.missionText));
        }
    }

    /// <summary>
    /// A dialog is read over the city, never over a black screen: after a cut-scene (which hid the player and its
    /// camera) they come back as the fade into the next dialog begins. The controls stay hidden until the OK.
    /// </summary>
    private static void ShowWorldBehindDialog(Objective next)
    {
        if (next.type == ObjectiveType.Cutscene) return;
        PlayerTransformation forms = Forms;
        GameObject form = forms.formInPlay, cam = forms.cameraInPlay;
        if (Alive(form) && !form.activeSelf) form.SetActive(true);
        if (Alive(cam) && !cam.activeSelf) cam.SetActive(true);
    }

    private static IEnumerator Typer(string text, Text outText)
    {
        outText.text = "";
        if (string.IsNullOrEmpty(text)) yield break;
        for (int i = 0; i < text.Length; i++)
        {
            outText.text += text[i];
            UIManager ui = Hud;
            if (Alive(ui.source) && ui.typerClip is not null) ui.source!.PlayOneShot(ui.typerClip);
            yield return TypeStep;
        }
    }

    public void OnMissionOk()
    {
        UIManager ui = Hud;
        Objective[] objectives = ui.levels[currentLevel].objectives;
        if (ui.currentObjective < 0 || ui.currentObjective >= objectives.Length)
        {
            Debug.LogWarning($"'{name}': mission OK with no objective in play ({ui.currentObjective}); ignored.");
            return;
        }
        ui.missionCanvas.SetActive(false);
        BriefingsRead.Mark(currentLevel, ui.currentObjective);
        objectives[ui.currentObjective].gameObject.SetActive(true);
        Debug.Log("Objective " + (ui.currentObjective + 1) + " of " + objectives.Length + " of level " + (currentLevel + 1)
            + " is in play (the briefing was confirmed).");
        Debug.Log("CurrentObj" + ui.currentObjective);
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            audio!.ProgressionClick();
            audio.PlayBgm();
        }
        if (ui.currentObjective == 0) StartGame();
        ui.healthBar.SetActive(true);
        ui.levelNoImg.SetActive(true);
        ui.scoreImg.SetActive(false);
        ui.pauseBtn.SetActive(true);
        ui.startSpawning = false;
        // Shown again: the form in play with its camera, so a dialog read in the helicopter does not bring the
        // robot back at the pad, nor one read in a car the robot's camera.
        PlayerTransformation forms = Forms;
        forms.formInPlay.SetActive(true);
        forms.cameraInPlay.SetActive(true);
        EnableControls();
    }

    public void EnableRescuedObj()
    {
        Hud.rescuedObj.SetActive(true);
    }

    // ---- scoring, completion and failure ----

    public void AddPoints(int points, int kill)
    {
        currentPoints = currentPoints + points;
        currentKilled = currentKilled + kill;
        LevelData goal = Goal;
        if (currentPoints > goal.points) currentPoints = goal.points;
        Debug.Log(GoalLine(goal));
        UIManager ui = Hud;
        ScoreLabels.Write(ui.pointsText, "SCORE: ", currentPoints, " / ", goal.points);
        ScoreLabels.Write(ui.enemykilled, "YOU KILLED ", currentKilled, " ENEMIES IN ", goal.enemiesToKill);
    }

    // Made once per goal: points are added on every kill, and the line is the same each time.
    [NonSerialized] private LevelData? goalLogged;
    [NonSerialized] private string goalLine = "";

    private string GoalLine(LevelData goal)
    {
        if (!ReferenceEquals(goal, goalLogged))
        {
            goalLogged = goal;
            goalLine = "Score updated; the goal is " + goal.points + " points, and " + goal.enemiesToKill + " enemies to kill.";
        }
        return goalLine;
    }

    private string BriefingLine(int objective) =>
        "Mission briefing shown for objective " + (objective + 1) + " of " + Hud.levels[currentLevel].objectives.Length
        + " of level " + (currentLevel + 1) + ".";

    public void CheckGameOver()
    {
        if (currentPoints >= Goal.points)
        {
            gameOver = true;
            StartCoroutine(LevelComplete());
        }
    }

    /// <summary>The completion routine; the caller starts it on this component. Saves, pays and shows the complete screen.</summary>
    public IEnumerator LevelComplete()
    {
        // A scoring death during the 2 s hold, or a death after the level ended, must not pay or save again.
        if (endStarted) yield break;
        endStarted = true;
        gameOver = true;

        // The unlock and the reward go to disk in one write: a kill between two separate saves would leave the
        // level unlocked and unpaid, or paid and still locked (paid again on the next try).
        (string? progressKey, int progress) = NextProgress();
        int reward = Random.Range(100, 500);
        int bonus = Random.Range(100, 500);
        int total = reward + bonus;
        int coins = CoinBalance.Plus(PlayerPrefs.GetInt(PlayerPrefManager.levelScore), total);
        if (progressKey is not null) PlayerPrefs.SetInts(progressKey, progress, PlayerPrefManager.levelScore, coins);
        else PlayerPrefs.SetInt(PlayerPrefManager.levelScore, coins);
        DisableControls();
        UIManager ui = Hud;
        Image fade = ui.fadeImg;
        Color c = fade.color;
        c.a = 0f;
        fade.color = c;
        fade.gameObject.SetActive(true);
        // On the wall clock like the hold below, so a level that ends while paused still fades.
        Tween.FadeAlpha(fade, 1f, 2f, true);
        yield return EndHold;

        fade.gameObject.SetActive(false);
        Forms.currentPlayer.SetActive(false);
        HideFireButtons();
        ui.completePanel.SetActive(true);
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            audio!.StopSounds();
            audio.PlayWinSound();
        }
        Tween.Text(ui.winRewardText, reward.ToString(), 5f, true, ScrambleMode.Numerals, "000", realTime: true);
        Tween.Text(ui.bonusText, bonus.ToString(), 5f, true, ScrambleMode.Numerals, "000", realTime: true);
        Tween.Text(ui.totalScoreText, total.ToString(), 5f, true, ScrambleMode.Numerals, "000", realTime: true);
        HideCrossHairs();
        yield return null;
    }

    /// <summary>The progress key a completion raises and its new value, or no key when nothing changes (a replayed level).</summary>
    private (string? key, int value) NextProgress()
    {
        if (currentMode == 1)
        {
            int records = levelsData!.pointLevels.Length;
            if (freeModeLevel < records - 1)
            {
                int stored = PlayerPrefs.GetInt(PlayerPrefManager.freeModeLevel);
                // A stored index that was out of range was played as record 0; go on from what was played.
                if (stored < 0 || stored >= records) stored = freeModeLevel;
                return (PlayerPrefManager.freeModeLevel, stored + 1);
            }
            return (PlayerPrefManager.freeModeLevel, Random.Range(0, records));
        }
        if (currentMode == 0)
        {
            int levels = Hud.levels.Length;
            int done = PlayerPrefs.GetInt(PlayerPrefManager.levelComplete);
            if (currentLevel == done && done < levels - 1) return (PlayerPrefManager.levelComplete, done + 1);
        }
        return (null, 0);
    }

    /// <summary>The failure routine; the player's death starts it on its own component. Nothing is saved.</summary>
    public IEnumerator LevelFail()
    {
        if (endStarted) yield break;
        endStarted = true;
        gameOver = true;
        DisableControls();
        yield return EndHold;

        PlayerTransformation forms = Forms;
        forms.currentPlayer.SetActive(false);
        forms.currentCamera.SetActive(false);
        HideFireButtons();
        Hud.failedPanel.SetActive(true);
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            audio!.StopSounds();
            audio.PlayLooseSound();
        }
        HideCrossHairs();
        yield return null;
    }

    /// <summary>
    /// The end screens have buttons of their own; a form's fire button left showing behind them would offer to
    /// fire in a level that is over.
    /// </summary>
    private static void HideFireButtons()
    {
        GameObject[] fire = Forms.FireBtn;
        for (int i = 0; i < fire.Length; i++)
        {
            if (Alive(fire[i])) fire[i].SetActive(false);
        }
    }

    /// <summary>
    /// True while a scene load started by an end-screen or pause button runs. A second press would start the bars
    /// again from 0 and push the first load out, so a player pressing faster than the bars fill would never leave.
    /// </summary>
    private bool Leaving => asyncLevelLoad is { isValid: true, isDone: false };

    public void NextLevel()
    {
        if (Leaving) return;
        int levels = Hud.levels.Length;
        if (currentLevel < levels - 1)
        {
            PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, currentLevel + 1);
            StartCoroutine(Loading(GameplayScene));
        }
        else if (currentLevel == levels - 1)
        {
            StartCoroutine(Loading(MenuScene));
        }
        NormalClick();
    }

    public void Restart()
    {
        if (Leaving) return;
        StartCoroutine(Loading(GameplayScene));
        NormalClick();
    }

    public void Home()
    {
        if (Leaving) return;
        StartCoroutine(Loading(MenuScene));
        NormalClick();
    }

    /// <summary>The loading screen routine: on the wall clock, so it also leaves a paused level; only the first bar gates.</summary>
    public IEnumerator Loading(string LevelName)
    {
        UIManager ui = Hud;
        return LoadingScreen.SceneLoad(LevelName, ui.loadingPanel, ui.loadingFiller, ui.percentText,
            LoadingGate.FirstBar, LoadingClock.RealTime, clearBarsFirst: true, op => asyncLevelLoad = op);
    }

    private static void NormalClick()
    {
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio)) audio!.NormalClick();
    }

    // ---- pause, controls and HUD effects ----

    public void Pause()
    {
        if (gameOver) return;
        Time.timeScale = 0f;
        // A pause taken over a briefing, the goal panel or a cut-scene must not bring the controls up on resume.
        pausedWithoutControls = !AnyControlsShown();
        DisableControls();
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio)) audio!.StopSounds();
        if (Alive(ownSource)) ownSource!.volume = 0f;
        Hud.pauseScreen.SetActive(true);
        HideCrossHairs();
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        if (!pausedWithoutControls) EnableControls();
        pausedWithoutControls = false;
        Hud.pauseScreen.SetActive(false);
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            audio!.NormalClick();
            audio.ResumeSounds();
        }
        if (Alive(ownSource)) ownSource!.volume = 1f;
        ShowCrossHairs();
    }

    [NonSerialized] private bool pausedWithoutControls;

    private static bool AnyControlsShown()
    {
        GameObject[] controls = Forms.playercontrols;
        for (int i = 0; i < controls.Length; i++)
        {
            if (Alive(controls[i]) && controls[i].activeSelf) return true;
        }
        return false;
    }

    /// <summary>Hides the control set of every form.</summary>
    public void DisableControls()
    {
        GameObject[] controls = Forms.playercontrols;
        for (int i = 0; i < controls.Length; i++)
        {
            if (Alive(controls[i])) controls[i].SetActive(false);
        }
    }

    /// <summary>Shows the control set of the current form and hides the others (the helicopter's slot is only touched for the helicopter).</summary>
    public void EnableControls()
    {
        PlayerTransformation forms = Forms;
        int shown = forms.playerState switch
        {
            MyPlayerState.Walk => 0,
            MyPlayerState.Bike => 1,
            MyPlayerState.Car => 2,
            MyPlayerState.Cart => 3,
            MyPlayerState.Tank => 4,
            MyPlayerState.Helicopter => 5,
            _ => -1,
        };
        if (shown < 0) return;
        GameObject[] controls = forms.playercontrols;
        for (int i = 0; i < 5 && i < controls.Length; i++)
        {
            if (Alive(controls[i])) controls[i].SetActive(i == shown);
        }
        if (shown == 5 && controls.Length > 5 && Alive(controls[5])) controls[5].SetActive(true);
    }

    private void HideCrossHairs()
    {
        launchers = GameObject.FindObjectsOfType<WeaponLauncher>();
        for (int i = 0; i < launchers.Length; i++)
        {
            if (Alive(launchers[i])) launchers[i].ShowHUD = false;
        }
    }

    private void ShowCrossHairs()
    {
        for (int i = 0; i < launchers.Length; i++)
        {
            if (Alive(launchers[i])) launchers[i].ShowHUD = true;
        }
    }

    public void ShowBloodEffect()
    {
        Hud.bloodEff.SetActive(true);
        // Each hurt schedules its own hiding; a second hurt does not extend the first.
        // One delegate kept for every hurt: scheduling by name would build a new one each time.
        Invoke(disableBlood ??= DisableBlood, 1f);
    }

    [NonSerialized] private Action? disableBlood;

    private void DisableBlood()
    {
        Hud.bloodEff.SetActive(false);
    }
}
