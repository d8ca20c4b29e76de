using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// What the menu's selection screens share: the screen's neighbours record, leaving only once (a second press while
/// the screen is on its way out does nothing), the back button answered while the screen is shown, going back, and
/// the two loading routines, to another screen and to a scene. Each screen names its own loading parts.
/// </summary>
public abstract class MenuScreen : Behaviour
{
    public Button backBtn = null!;

    [NonSerialized] private Screens? _screen;
    [NonSerialized] private Action? _onBack;
    [NonSerialized] private Action<AsyncOperation>? _keepLoad;
    [NonSerialized] private AsyncOperation? _asyncLevelLoad;

    /// <summary>True from the press that leaves the screen until it is shown again.</summary>
    [NonSerialized] protected bool moving;

    /// <summary>The loading panel and its bars and labels, as the screen's scene data names them.</summary>
    protected abstract GameObject LoadingPanel { get; }

    protected abstract Image[] LoadingBars { get; }

    protected abstract Text[] LoadingLabels { get; }

    // Looked up on first use: a press that arrives in the very frame the screen appeared, before its start, finds
    // it here instead of being lost.
    protected Screens? Neighbours => Alive(_screen) ? _screen : _screen = GetComponent<Screens>();

    /// <summary>The neighbours record, for a screen that has checked <see cref="Neighbours"/>.</summary>
    protected Screens screen => Neighbours!;

    /// <summary>The screen's scene load, once one has begun.</summary>
    protected AsyncOperation? asyncLevelLoad => _asyncLevelLoad;

    /// <summary>From a screen's OnEnable: ready to leave again, with the back button answered by this screen.</summary>
    protected void ShowScreen()
    {
        moving = false;
        if (Alive(backBtn)) backBtn.onClick.AddListener(_onBack ??= OnBack);
    }

    /// <summary>From a screen's OnDisable: the back button no longer answers it (only its own listener goes, when asked).</summary>
    protected void HideScreen(bool ownListenerOnly = false)
    {
        if (!Alive(backBtn)) return;
        if (!ownListenerOnly) backBtn.onClick.RemoveAllListeners();
        else if (_onBack is not null) backBtn.onClick.RemoveListener(_onBack);
    }

    /// <summary>Starts leaving the screen; false when it is already leaving or has no neighbours.</summary>
    protected bool BeginLeaving()
    {
        if (moving || !Alive(Neighbours)) return false;
        moving = true;
        return true;
    }

    /// <summary>Back to the previous screen, without the header (the previous screen shows its own).</summary>
    public void OnBack()
    {
        if (!BeginLeaving()) return;
        if (Alive(screen.header)) screen.header!.SetActive(false);
        StartCoroutine(Loading(screen.previousScreen));
        LeavingBack();
        MenuAudio.NormalClick();
    }

    /// <summary>What else the screen puts away when it goes back.</summary>
    protected virtual void LeavingBack()
    {
    }

    /// <summary>The scene load, waiting in game time, with both bars holding the new scene back until 99 %.</summary>
    public IEnumerator Loading(string LevelName) =>
        LoadingScreen.SceneLoad(LevelName, LoadingPanel, LoadingBars, LoadingLabels, LoadingGate.AllBars,
            LoadingClock.GameTime, clearBarsFirst: false, _keepLoad ??= op => _asyncLevelLoad = op);

    /// <summary>The screen switch from this screen to <paramref name="target"/>.</summary>
    public IEnumerator Loading(GameObject? target) =>
        LoadingScreen.ScreenSwitch(gameObject, target, LoadingPanel, LoadingBars, LoadingLabels);
}
