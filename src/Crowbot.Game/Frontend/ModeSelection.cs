using System.Collections;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The mode screen of the menu: level mode goes on through the following screens, free mode loads the Gameplay scene
/// at once. Its choice outlives every scene load of a run and is never saved.
/// </summary>
public class ModeSelection : MenuScreen
{
    private static readonly WorldLocal<int> ModeNumber = new();

    /// <summary>0 level mode, 1 free mode; any other value counts as free mode when going forward.</summary>
    public static int modeNumber
    {
        get => ModeNumber.Value;
        set => ModeNumber.Value = value;
    }

    public Image[] loadingFiller = Array.Empty<Image>();
    public Text[] percentText = Array.Empty<Text>();
    public GameObject loadingScreen = null!;

    /// <summary>One highlight per mode; entries 0 and 1 are used.</summary>
    public GameObject[] highLighter = Array.Empty<GameObject>();
    public GameObject nextBtn = null!;
    public Text coinText = null!;

    protected override GameObject LoadingPanel => loadingScreen;
    protected override Image[] LoadingBars => loadingFiller;
    protected override Text[] LoadingLabels => percentText;

    protected override void Start() => MenuText.ShowCoins(coinText);

    protected override void OnEnable() => ShowScreen();

    protected override void OnDisable() => HideScreen();

    public void OnModeClick(int no)
    {
        modeNumber = no;
        if (modeNumber == 0)
        {
            SetHighlight(0, true);
            SetHighlight(1, false);
            if (Alive(nextBtn)) nextBtn.SetActive(true);
        }
        else if (modeNumber == 1)
        {
            SetHighlight(0, false);
            SetHighlight(1, true);
            if (Alive(nextBtn)) nextBtn.SetActive(true);
        }
        MenuAudio.NormalClick();
    }

    public void OnNext()
    {
        if (moving || !Alive(Neighbours)) return;
        bool freeMode = modeNumber != 0;
        if (freeMode && !SceneManager.Exists(MenuKeys.GameplayScene))
        {
            // Nothing to load: stay on this screen as it is rather than behind a loading screen that never ends.
            Debug.LogError($"'{name}': the scene '{MenuKeys.GameplayScene}' does not exist; staying on the mode screen.");
            return;
        }
        moving = true;
        if (Alive(screen.header)) screen.header!.SetActive(false);
        StartCoroutine(freeMode ? Loading(MenuKeys.GameplayScene) : Loading(screen.nextScreen));
        MenuAudio.ProgressionClick();
    }

    private void SetHighlight(int index, bool on)
    {
        if (index < highLighter.Length && Alive(highLighter[index])) highLighter[index].SetActive(on);
    }
}
