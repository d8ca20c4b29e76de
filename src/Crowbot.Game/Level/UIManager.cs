using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Level;

/// <summary>
/// The HUD registry of the Gameplay scene: every HUD element and a few level-wide values, reached by the rest of
/// the scene through <see cref="instance"/>. It has no behaviour of its own beyond publishing itself.
/// </summary>
public class UIManager : Behaviour
{
    /// <summary>Entry k is level index k, the index saved under "CurrentLevel" and "LevelsDone".</summary>
    public Levelinfo[] levels = Array.Empty<Levelinfo>();
    public GameObject loadingPanel = null!;
    public GameObject generalCanvas = null!;
    public GameObject objectivePanel = null!;
    public GameObject pauseScreen = null!;
    public GameObject completePanel = null!;
    public GameObject failedPanel = null!;
    public Image[] loadingFiller = Array.Empty<Image>();
    public Text[] percentText = Array.Empty<Text>();
    public GameObject healthBar = null!;
    public Image healthFill = null!;
    public Text pointsText = null!;
    public Text enemykilled = null!;
    public Text enemyToKill = null!;
    public Text objectiveText = null!;
    public Text levelNoText = null!;

    /// <summary>The objective in play, as a short line under the level label.</summary>
    public Text goalText = null!;
    public Text winKills = null!;
    public Text winRewardText = null!;
    public Text bonusText = null!;
    public Text totalScoreText = null!;
    public float cutScene = 0.7f;
    public float cutscene1 = 2.5f;
    public AudioSource? source;
    public GameObject bloodEff = null!;
    public AudioClip? typerClip;

    /// <summary>Lets the population spawner create people: on in free-mode play, off in level mode.</summary>
    public bool startSpawning;
    public bool gameStarted;
    public Image fadeImg = null!;
    public Text missionText = null!;

    /// <summary>Shown on the mission dialog when its briefing was read before in this run: it may be skipped.</summary>
    public GameObject readBeforeHint = null!;
    public GameObject missionCanvas = null!;
    public GameObject rescuedObj = null!;

    /// <summary>Index of the objective in play within the current level's objectives.</summary>
    public int currentObjective;
    public GameObject levelNoImg = null!;
    public GameObject scoreImg = null!;
    public GameObject pauseBtn = null!;
    public GameObject? explosionParticle;
    public GameObject allPowers = null!;
    public GameObject gun = null!;
    public GameObject gun2 = null!;
    public GameObject effect = null!;
    public GameObject jumpFaling = null!;
    public GameObject? aiController;

    private static readonly WorldLocal<UIManager?> Instance = new();

    public static UIManager? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    protected override void Awake()
    {
        // The newest registry wins: a reloaded Gameplay scene replaces the last one's.
        instance = this;
    }
}
