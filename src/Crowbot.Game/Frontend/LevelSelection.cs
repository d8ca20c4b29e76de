using System.Collections;
using Crowbot.Game.City;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The last menu screen in level mode: one button per level, unlocked in order by the saved progress. The pick is
/// stored as the level to play and the Gameplay scene loads behind the loading screen.
/// </summary>
public class LevelSelection : MenuScreen
{
    public GameObject loadingScreen = null!;
    public Image[] loadingFiller = Array.Empty<Image>();
    public Text[] percentText = Array.Empty<Text>();

    /// <summary>Entry k is the button of level index k; each carries a button, an image and a number label among its children.</summary>
    public GameObject[] levels = Array.Empty<GameObject>();

    /// <summary>
    /// Levels the level file could not give (entry k for level k): their buttons stay locked whatever the progress, and
    /// forward never starts one.
    /// </summary>
    public bool[] unplayable = Array.Empty<bool>();

    /// <summary>Put on the image of every unlocked level button.</summary>
    public Sprite? unlockSprite;

    /// <summary>Shown once a level button has been pressed.</summary>
    public GameObject? levelSelcter;
    public Text coinText = null!;
    private int unlockedLevels;

    private int myLevel;


    // The number label of each level button, found once per showing and reused to number the unlocked ones.
    private Text?[] numberLabels = Array.Empty<Text?>();

    /// <summary>The level that forward will start.</summary>
    public int chosenLevel => myLevel;

    protected override void Start()
    {
        MenuText.ShowCoins(coinText);
    }

    protected override GameObject LoadingPanel => loadingScreen;
    protected override Image[] LoadingBars => loadingFiller;
    protected override Text[] LoadingLabels => percentText;

    protected override void OnEnable()
    {
        ShowScreen();
        Initialize();
    }

    protected override void OnDisable() => HideScreen();

    /// <summary>Rebuilds the buttons from the saved progress: levels 0 to "LevelsDone" playable and numbered from 1, the rest locked.</summary>
    public void Initialize()
    {
        // A hand-edited save can hold anything: the first level always stays open and the count never wraps.
        long done = Math.Max(0, PlayerPrefs.GetInt(MenuKeys.LevelsDone, 0));
        unlockedLevels = (int)Math.Min(done + 1, int.MaxValue);
        myLevel = PlayerPrefs.GetInt(MenuKeys.CurrentLevel, 0);
        if (myLevel < 0 || (levels.Length > 0 && myLevel >= levels.Length))
        {
            Debug.LogWarning($"'{name}': the saved level {myLevel} is not a level; starting the highest unlocked one instead.");
            myLevel = Math.Clamp(unlockedLevels - 1, 0, Math.Max(0, levels.Length - 1));
        }
        if (IsUnplayable(myLevel)) myLevel = HighestPlayable(myLevel);

        if (numberLabels.Length != levels.Length) numberLabels = new Text?[levels.Length];
        for (int k = 0; k < levels.Length; k++)
        {
            GameObject entry = levels[k];
            numberLabels[k] = null;
            if (!Alive(entry)) continue;
            Button? button = entry.GetComponent<Button>();
            if (Alive(button)) button!.interactable = false;
            Text? label = FirstLabel(entry.transform);
            numberLabels[k] = label;
            if (Alive(label)) label!.enabled = false;
        }

        for (int i = 1; i <= unlockedLevels && i <= levels.Length; i++)
        {
            GameObject entry = levels[i - 1];
            if (!Alive(entry)) continue;
            Text? label = numberLabels[i - 1];
            if (Alive(label))
            {
                label!.enabled = true;
                label.text = MenuText.Number(i);
            }
            if (IsUnplayable(i - 1)) continue;
            Button? button = entry.GetComponent<Button>();
            if (Alive(button)) button!.interactable = true;
            Image? image = entry.GetComponent<Image>();
            if (Alive(image)) image!.sprite = unlockSprite;
        }
    }

    private bool IsUnplayable(int level) => level >= 0 && level < unplayable.Length && unplayable[level];

    /// <summary>The highest unlocked level that can be played, or <paramref name="fallback"/> when there is none.</summary>
    private int HighestPlayable(int fallback)
    {
        for (int k = Math.Min(unlockedLevels, levels.Length) - 1; k >= 0; k--)
        {
            if (!IsUnplayable(k)) return k;
        }
        return fallback;
    }

    // The entry's own label, else the first one among its active children. Walked by hand because during this screen's
    // own activation its children are not yet counted as active in the hierarchy.
    private static Text? FirstLabel(Transform entry)
    {
        Text? own = entry.GetComponent<Text>();
        if (own is not null) return own;
        for (int i = 0; i < entry.childCount; i++)
        {
            Transform child = entry.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            Text? found = FirstLabel(child);
            if (found is not null) return found;
        }
        return null;
    }

    public void OnLevelClick(int no)
    {
        if (IsUnplayable(no)) return;
        myLevel = no;
        if (Alive(levelSelcter)) levelSelcter!.SetActive(true);
        MenuAudio.NormalClick();
    }

    /// <summary>Stores the chosen level and loads the Gameplay scene. The header stays up behind the loading screen.</summary>
    public void OnNext()
    {
        if (moving) return;
        if (!SceneManager.Exists(MenuKeys.GameplayScene))
        {
            Debug.LogError($"'{name}': the scene '{MenuKeys.GameplayScene}' does not exist; staying on the level screen.");
            return;
        }
        if (IsUnplayable(myLevel))
        {
            Debug.LogWarning($"'{name}': level {myLevel + 1} could not be loaded, so it cannot be played; staying on the level screen.");
            return;
        }
        moving = true;
        PlayerPrefs.SetInt(MenuKeys.CurrentLevel, myLevel);
        StartCoroutine(Loading(MenuKeys.GameplayScene));
        MenuAudio.ProgressionClick();
    }
}
