using System.Collections;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The first screen of the menu scene: coin count, menu music, the way forward, a quit that asks first, and three
/// links. Back never leaves the scene; only <see cref="ExitGame"/> quits.
/// </summary>
public class MainMenu : Behaviour
{
    public GameObject exitPanel = null!;
    public GameObject loadingScreen = null!;
    public Image[] loadingFiller = Array.Empty<Image>();
    public Text[] percentText = Array.Empty<Text>();
    public Text coinsText = null!;

    /// <summary>Shown while the menu music plays.</summary>
    public GameObject? main;
    public Button backBtn = null!;

    /// <summary>Shown while the background music plays.</summary>
    public GameObject? sourcebgm;
    private Screens screen = null!;

    // Looked up when the screen first starts; a press that arrives in the very frame the screen appeared, before its
    // start, finds it here instead of being lost.
    private Screens? Neighbours => Alive(screen) ? screen : screen = GetComponent<Screens>()!;
    public string rateUsLink = "";
    public string privacyPolicyLink = "";
    public string moreGamesLink = "";

    private static readonly WorldLocal<MainMenu?> Instance = new();

    public static MainMenu? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    private Action? onBack;

    // Set once a move is under way, so a second press during the loading screen starts nothing more.
    private bool moving;

    private bool IsDuplicate => instance != this;

    protected override void Awake()
    {
        if (Alive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        Time.timeScale = 1f;
        MenuText.ShowCoins(coinsText);
        screen = GetComponent<Screens>()!;
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            if (Alive(main)) main!.SetActive(true);
            audio!.PlayMenu();
            if (Alive(sourcebgm)) sourcebgm!.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (IsDuplicate) return;
        moving = false;
        if (!Alive(backBtn)) return;
        backBtn.onClick.RemoveAllListeners();
        backBtn.onClick.AddListener(onBack ??= OnBack);
    }

    protected override void OnDisable()
    {
        if (IsDuplicate) return;
        if (Alive(backBtn)) backBtn.onClick.RemoveAllListeners();
        AudioHandler? audio = AudioHandler.instance;
        if (Alive(audio))
        {
            if (Alive(main)) main!.SetActive(false);
            if (Alive(sourcebgm)) sourcebgm!.SetActive(true);
            audio!.PlayBgm();
        }
    }

    public void OnNext()
    {
        if (moving || !Alive(Neighbours)) return;
        moving = true;
        if (Alive(screen.header)) screen.header!.SetActive(false);
        StartCoroutine(Loading());
        MenuAudio.ProgressionClick();
    }

    /// <summary>The screen switch to this screen's <c>nextScreen</c>, read when the switch happens.</summary>
    public IEnumerator Loading() =>
        LoadingScreen.ScreenSwitchToNext(gameObject, screen, loadingScreen, loadingFiller, percentText);

    public void OnBack()
    {
        if (Alive(exitPanel)) exitPanel.SetActive(true);
        MenuAudio.NormalClick();
    }

    public void OnCancelExit()
    {
        if (Alive(exitPanel)) exitPanel.SetActive(false);
        MenuAudio.NormalClick();
    }

    public void ExitGame() => Application.Quit();

    public void MoreGames() => OpenLink(moreGamesLink);

    public void RateUs() => OpenLink(rateUsLink);

    public void PrivacyPolicy() => OpenLink(privacyPolicyLink);

    // The click plays first; the link opener refuses anything that is not an http or https address.
    private static void OpenLink(string link)
    {
        MenuAudio.NormalClick();
        Application.OpenURL(link);
    }
}
