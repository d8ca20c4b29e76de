using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The splash scene's only controller: loads the menu behind its loading bar, on the wall clock, and keeps the
/// display awake from then on.
/// </summary>
public class SplashScreen : Behaviour
{
    public Image loadingFiller = null!;
    public Text percentText = null!;
    public GameObject loadingCanvas = null!;
    private AsyncOperation? asyncLevelLoad;

    private Action<AsyncOperation>? keepLoad;

    protected override void Start()
    {
        StartCoroutine(Loading(MenuKeys.MenuScene));
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>The scene load with the splash's single bar, waiting in real time.</summary>
    public IEnumerator Loading(string LevelName) =>
        LoadingScreen.SceneLoad(LevelName, loadingCanvas, new[] { loadingFiller }, new[] { percentText }, LoadingGate.AllBars,
            LoadingClock.RealTime, clearBarsFirst: true, keepLoad ??= op => asyncLevelLoad = op);
}
