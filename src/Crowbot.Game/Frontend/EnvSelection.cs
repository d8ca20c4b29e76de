using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The environment screen of the menu: one of three city variants. Its choice outlives every scene load of a run and
/// is never saved. Going forward keeps the header up (the next screen shows it anyway) and makes no sound.
/// </summary>
public class EnvSelection : Behaviour
{
    private static readonly WorldLocal<int> EnvNo = new();

    /// <summary>The environment variant, 0 to 2.</summary>
    public static int envNo
    {
        get => EnvNo.Value;
        set => EnvNo.Value = value;
    }

    public GameObject loadingPanel = null!;
    public Image[] loadingImage = Array.Empty<Image>();
    public Text[] percentageTxt = Array.Empty<Text>();
    public Button backBtn = null!;
    public GameObject nextBtn = null!;
    public Text coinText = null!;

    /// <summary>One highlight per environment; entries 0, 1 and 2 are used.</summary>
    public GameObject[] highLighter = Array.Empty<GameObject>();
    private Screens screen = null!;

    // Looked up when the screen first starts; a press that arrives in the very frame the screen appeared, before its
    // start, finds it here instead of being lost.
    private Screens? Neighbours => Alive(screen) ? screen : screen = GetComponent<Screens>()!;

    private static readonly WorldLocal<EnvSelection?> Instance = new();

    /// <summary>The last environment screen created.</summary>
    public static EnvSelection? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    private Action? onBack;
    private bool moving;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        screen = GetComponent<Screens>()!;
        MenuText.ShowCoins(coinText);
    }

    protected override void OnEnable()
    {
        moving = false;
        if (Alive(backBtn)) backBtn.onClick.AddListener(onBack ??= OnBack);
    }

    protected override void OnDisable()
    {
        // Only this screen's own listener: the shared header's back button may carry others.
        if (Alive(backBtn) && onBack is not null) backBtn.onClick.RemoveListener(onBack);
    }

    public void SelectedEnv(int no)
    {
        envNo = no;
        if (Alive(nextBtn)) nextBtn.SetActive(true);
        if (envNo < 0 || envNo > 2) return;
        for (int i = 0; i < 3; i++)
        {
            if (i < highLighter.Length && Alive(highLighter[i])) highLighter[i].SetActive(i == envNo);
        }
    }

    public void OnNext()
    {
        if (envNo < 0 || envNo > 2) return;
        if (moving || !Alive(Neighbours)) return;
        moving = true;
        StartCoroutine(Loading(screen.nextScreen));
    }

    public void OnBack()
    {
        if (moving || !Alive(Neighbours)) return;
        moving = true;
        if (Alive(screen.header)) screen.header!.SetActive(false);
        StartCoroutine(Loading(screen.previousScreen));
        MenuAudio.NormalClick();
    }

    /// <summary>The screen switch from this screen to <paramref name="screen"/>.</summary>
    public IEnumerator Loading(GameObject? screen) =>
        LoadingScreen.ScreenSwitch(gameObject, screen, loadingPanel, loadingImage, percentageTxt);
}
