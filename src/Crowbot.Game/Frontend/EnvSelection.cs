using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The environment screen of the menu: one of three city variants. Its choice outlives every scene load of a run and
/// is never saved. Going forward keeps the header up (the next screen shows it anyway) and makes no sound.
/// </summary>
public class EnvSelection : MenuScreen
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
    public GameObject nextBtn = null!;
    public Text coinText = null!;

    /// <summary>One highlight per environment; entries 0, 1 and 2 are used.</summary>
    public GameObject[] highLighter = Array.Empty<GameObject>();

    private static readonly WorldLocal<EnvSelection?> Instance = new();

    /// <summary>The last environment screen created.</summary>
    public static EnvSelection? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }


    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        MenuText.ShowCoins(coinText);
    }

    protected override GameObject LoadingPanel => loadingPanel;
    protected override Image[] LoadingBars => loadingImage;
    protected override Text[] LoadingLabels => percentageTxt;

    protected override void OnEnable() => ShowScreen();

    // Only this screen's own listener: the shared header's back button may carry others.
    protected override void OnDisable() => HideScreen(ownListenerOnly: true);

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
        if (!BeginLeaving()) return;
        StartCoroutine(Loading(screen.nextScreen));
    }
}
