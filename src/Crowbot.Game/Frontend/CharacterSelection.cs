using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The robot garage of the menu: pages through the robots, buys them with coins in two steps (buy, then confirm)
/// and lets the player go on only with a robot they own. The chosen robot outlives every scene load of a run and is
/// never saved; robot 0 is always owned, every other robot is owned once bought.
/// </summary>
public class CharacterSelection : MenuScreen
{
    private static readonly WorldLocal<CharacterSelection?> Instance = new();

    /// <summary>The garage of the running menu scene.</summary>
    public static CharacterSelection? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public GameObject confirmPanel = null!;
    public GameObject notEnoughCoins = null!;
    public GameObject congratsPanel = null!;
    public GameObject loadingScreen = null!;
    public Image[] loadingFiller = Array.Empty<Image>();
    public Text[] percentText = Array.Empty<Text>();

    /// <summary>Emptied when an owned robot other than robot 0 is shown.</summary>
    public Text? characterPrice;
    public Text coinsText = null!;

    /// <summary>The display model of each robot; robot k is entry k, and the length is the number of robots.</summary>
    public GameObject[] playerContainer = Array.Empty<GameObject>();

    /// <summary>The price of robot k (k ≥ 1) is entry k − 1; robot 0 is free.</summary>
    public int[] robotPrices = Array.Empty<int>();

    /// <summary>Carries the forward button; only its interactable state is changed here.</summary>
    public GameObject nextButton = null!;
    public GameObject? garage;
    public GameObject buyButton = null!;

    private static readonly WorldLocal<int> CharacerNo = new();

    /// <summary>The robot shown and chosen.</summary>
    public static int characerNo
    {
        get => CharacerNo.Value;
        set => CharacerNo.Value = value;
    }

    /// <summary>Label k shows robot k's price or "UNLOCKED".</summary>
    public Text[] priceText = Array.Empty<Text>();

    public const string Unlocked = "UNLOCKED";


    // The robot whose confirmation is open, -1 when none: a confirm counts once, so a double click buys once.
    private int pendingPurchase = -1;
    private string[] robotKeys = Array.Empty<string>();
    private bool badPriceReported;

    private bool IsDuplicate => instance != this;

    private int Count => playerContainer.Length;

    protected override void Awake()
    {
        // The garage keeps the display awake whether or not it is the one that stays.
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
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
        MenuText.ShowCoins(coinsText);
    }

    protected override void OnEnable()
    {
        if (IsDuplicate) return;
        ShowScreen();
        pendingPurchase = -1;
        characerNo = 0;
        ShowRobot();
        CheckForward();
        ShowBuyState();
        ShowPriceList();
        ShowCoins();
        if (Alive(garage)) garage!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (IsDuplicate) return;
        HideScreen();
        for (int i = 0; i < playerContainer.Length; i++)
        {
            if (Alive(playerContainer[i])) playerContainer[i].SetActive(false);
        }
    }

    public void CharacterSelect(int no)
    {
        characerNo = no;
        ShowRobot();
        CheckForward();
        ShowBuyState();
        MenuAudio.VoiceLine();
        MenuAudio.NormalClick();
    }

    public void NextCharacter()
    {
        if (characerNo <= Count - 1) characerNo++;
        if (characerNo > Count - 1) characerNo = 0;
        ShowRobot();
        CheckForward();
        ShowBuyState();
        MenuAudio.NormalClick();
    }

    public void PreviousCharacter()
    {
        if (characerNo >= 0) characerNo--;
        if (characerNo < 0) characerNo = Math.Max(0, Count - 1);
        ShowRobot();
        CheckForward();
        ShowBuyState();
        MenuAudio.NormalClick();
    }

    /// <summary>The one test of a purchase: opens the confirmation only for a robot not owned whose price the balance covers.</summary>
    public void BuyRobot()
    {
        if (IsOwned(characerNo) || !TryPrice(characerNo, out int price) || MenuText.Coins() < price)
        {
            if (Alive(notEnoughCoins)) notEnoughCoins.SetActive(true);
        }
        else
        {
            pendingPurchase = characerNo;
            if (Alive(confirmPanel)) confirmPanel.SetActive(true);
        }
        MenuAudio.NormalClick();
    }

    /// <summary>
    /// Pays for the robot that <see cref="BuyRobot"/> opened the confirmation for and grants it. Without an open
    /// confirmation (a second click, a stale key press) it does nothing, so one purchase is paid once.
    /// </summary>
    public void ConfirmPurchase()
    {
        int robot = pendingPurchase;
        pendingPurchase = -1;
        if (robot < 0 || robot != characerNo || !TryPrice(robot, out int price))
        {
            if (Alive(confirmPanel)) confirmPanel.SetActive(false);
            return;
        }
        // The robot and the new balance go to disk in one write: a kill between two separate saves would leave the
        // robot owned and unpaid, or paid for and not owned.
        PlayerPrefs.SetInts(RobotKey(robot), 1, MenuKeys.LevelPoints, CoinBalance.Minus(MenuText.Coins(), price));
        if (Alive(confirmPanel)) confirmPanel.SetActive(false);
        if (Alive(congratsPanel)) congratsPanel.SetActive(true);
        ShowPriceList();
        CheckForward();
        ShowBuyState();
        ShowCoins();
        MenuAudio.NormalClick();
    }

    public void CancelPurchase()
    {
        pendingPurchase = -1;
        if (Alive(confirmPanel)) confirmPanel.SetActive(false);
        MenuAudio.NormalClick();
    }

    public void OnCongratsPanelClick()
    {
        if (Alive(congratsPanel)) congratsPanel.SetActive(false);
        MenuAudio.NormalClick();
    }

    public void OnNext()
    {
        // The forward button is only pressable with an owned robot; a stray call does not leave with a locked one.
        if (!IsOwned(characerNo) || !BeginLeaving()) return;
        if (Alive(screen.header)) screen.header!.SetActive(false);
        StartCoroutine(Loading(screen.nextScreen));
        if (Alive(garage)) garage!.SetActive(false);
        MenuAudio.ProgressionClick();
    }

    /// <summary>The garage set goes with the screen.</summary>
    protected override void LeavingBack()
    {
        if (Alive(garage)) garage!.SetActive(false);
    }

    protected override GameObject LoadingPanel => loadingScreen;
    protected override Image[] LoadingBars => loadingFiller;
    protected override Text[] LoadingLabels => percentText;

    /// <summary>Robot 0 always; robot k ≥ 1 once its "PlayerRobot" entry is 1.</summary>
    public bool IsOwned(int robot) => robot == 0 || (robot > 0 && PlayerPrefs.GetInt(RobotKey(robot), 0) == 1);

    private void ShowRobot()
    {
        for (int i = 0; i < playerContainer.Length; i++)
        {
            if (Alive(playerContainer[i])) playerContainer[i].SetActive(false);
        }
        if (characerNo >= 0 && characerNo < playerContainer.Length && Alive(playerContainer[characerNo]))
            playerContainer[characerNo].SetActive(true);
    }

    private void CheckForward()
    {
        Button? forward = Alive(nextButton) ? nextButton.GetComponent<Button>() : null;
        if (Alive(forward)) forward!.interactable = IsOwned(characerNo);
    }

    private void ShowBuyState()
    {
        if (characerNo == 0)
        {
            SetPriceLabel(0, Unlocked);
            if (Alive(buyButton)) buyButton.SetActive(false);
        }
        else if (!IsOwned(characerNo))
        {
            if (Alive(buyButton)) buyButton.SetActive(true);
            SetPriceLabel(characerNo, TryPrice(characerNo, out int price) ? MenuText.Number(price) : "");
        }
        else
        {
            if (Alive(characterPrice)) characterPrice!.text = "";
            if (Alive(buyButton)) buyButton.SetActive(false);
        }
    }

    private void ShowPriceList()
    {
        for (int k = 0; k < Count; k++)
        {
            if (IsOwned(k)) SetPriceLabel(k, Unlocked);
            else SetPriceLabel(k, TryPrice(k, out int price) ? MenuText.Number(price) : "");
        }
    }

    private void ShowCoins() => MenuText.ShowCoins(coinsText);

    private void SetPriceLabel(int robot, string value)
    {
        if (robot >= 0 && robot < priceText.Length && Alive(priceText[robot])) priceText[robot].text = value;
    }

    // A robot without a sensible price (missing or negative in the scene data) cannot be bought.
    /// <summary>The price of <paramref name="robot"/> in coins; false for robot 0 and for a robot with no valid price.</summary>
    public bool TryGetPrice(int robot, out int price) => TryPrice(robot, out price);

    private bool TryPrice(int robot, out int price)
    {
        price = 0;
        if (robot < 1 || robot - 1 >= robotPrices.Length || robotPrices[robot - 1] < 0)
        {
            if (robot >= 1 && !badPriceReported)
            {
                badPriceReported = true;
                Debug.LogWarning($"'{name}': robot {robot} has no valid price; it cannot be bought.");
            }
            return false;
        }
        price = robotPrices[robot - 1];
        return true;
    }

    private string RobotKey(int robot)
    {
        if (robot < robotKeys.Length && robotKeys[robot] is { } cached) return cached;
        if (robot >= robotKeys.Length) Array.Resize(ref robotKeys, Math.Max(robot + 1, playerContainer.Length));
        return robotKeys[robot] = MenuKeys.PlayerRobot + MenuText.Number(robot);
    }
}
