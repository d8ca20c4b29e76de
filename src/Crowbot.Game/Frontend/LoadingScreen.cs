using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The loading screen shown on every change of scene and every move between menu screens, one routine in two forms
/// shared by every owner. The bars are a fixed animation, not the load's real progress. A scene load runs 100 steps
/// from 0 to 0.99, one per wait, and the loaded scene is held back until the gate bars show 99 %, so even a scene
/// that loads at once gets its full animation. A screen switch runs 101 steps to 100 % and holds there for a second.
/// </summary>
public static class LoadingScreen
{
    private const float StepSeconds = 0.005f;

    // "0 %" to "100 %", built once so that stepping the bars writes no garbage.
    private static readonly string[] PercentLabels = BuildLabels();

    /// <summary>
    /// The scene-load routine: start it on the owner's component. <paramref name="storeHandle"/> receives the load
    /// as soon as it starts (the owner keeps it). With <paramref name="clearBarsFirst"/> the bars are set to 0
    /// before the loading screen is shown, so it never flashes the last load's progress.
    /// </summary>
    public static IEnumerator SceneLoad(string levelName, GameObject loadingScreen, Image[] bars, Text[] labels,
        LoadingGate gate, LoadingClock clock, bool clearBarsFirst, Action<AsyncOperation>? storeHandle)
    {
        if (clearBarsFirst) SetBars(bars, 0f);
        loadingScreen.SetActive(true);
        AsyncOperation load = SceneManager.LoadSceneAsync(levelName);
        storeHandle?.Invoke(load);
        load.allowSceneActivation = false;
        if (!load.isValid)
        {
            // The scene does not exist (already logged): do not leave the player behind a screen stuck at 99 %.
            loadingScreen.SetActive(false);
            yield break;
        }

        object wait = clock == LoadingClock.RealTime ? new WaitForSecondsRealtime(StepSeconds) : new WaitForSeconds(StepSeconds);
        // Quick transitions: the bars go straight to 99 % and the new scene comes as soon as it has loaded.
        float i = Quick ? 99f : 0f;
        while (i < 100f)
        {
            SetBars(bars, i / 100f);
            for (int k = 0; k < bars.Length && k < labels.Length; k++) ShowPercent(bars[k], labels[k]);
            if (GateOpen(bars, gate)) load.allowSceneActivation = true;
            yield return wait;
            i += 1f;
        }
        yield return load;
    }

    /// <summary>
    /// The screen-switch routine: start it on the owner's component. Loads nothing: the bars run 101 steps from 0 to
    /// 1, hold at 100 % for <see cref="SwitchHoldSeconds"/> of game time, then the owner's screen
    /// (<paramref name="leaving"/>) is hidden, <paramref name="target"/> shown and the loading screen hidden.
    /// Hiding the leaving screen stops the routine, so everything after it in the same step still runs and nothing
    /// later does. A missing target logs, hides the loading screen and leaves the player where they were.
    /// </summary>
    public static IEnumerator ScreenSwitch(GameObject leaving, GameObject? target, GameObject loadingScreen, Image[] bars,
        Text[] labels) => Switch(leaving, target, null, loadingScreen, bars, labels);

    /// <summary>
    /// The screen-switch routine whose target is the <c>nextScreen</c> of <paramref name="neighbours"/>, read when the
    /// switch happens rather than when the routine starts (the main menu's form).
    /// </summary>
    public static IEnumerator ScreenSwitchToNext(GameObject leaving, Screens neighbours, GameObject loadingScreen, Image[] bars,
        Text[] labels) => Switch(leaving, null, neighbours, loadingScreen, bars, labels);

    /// <summary>Whether the player chose quick transitions (the full, timed ones are the default).</summary>
    public static bool Quick => Crowbot.Platform.Storage.Settings.Current?.QuickTransitions ?? false;

    /// <summary>Game seconds the bars stay at 100 % before a screen switch happens.</summary>
    public const float SwitchHoldSeconds = 1f;

    private static IEnumerator Switch(GameObject leaving, GameObject? target, Screens? nextOf, GameObject loadingScreen,
        Image[] bars, Text[] labels)
    {
        loadingScreen.SetActive(true);
        SetBars(bars, 0f);
        WaitForSeconds step = GameStep, hold = SwitchHold;
        // Quick transitions (the player's setting): the bars complete at once and the switch follows in the next frame.
        bool quick = Quick;
        float i = quick ? 100f : 0f;
        while (i <= 100f)
        {
            SetBars(bars, i / 100f);
            for (int k = 0; k < bars.Length && k < labels.Length; k++) ShowPercent(bars[k], labels[k]);
            yield return step;
            if (AllFull(bars, i))
            {
                if (!quick) yield return hold;
                GameObject? to = nextOf is null ? target : EngineObject.Alive(nextOf) ? nextOf.nextScreen : null;
                if (!EngineObject.Alive(to))
                {
                    Debug.LogError($"'{leaving.name}': the screen to switch to is missing; staying here.");
                    loadingScreen.SetActive(false);
                    yield break;
                }
                leaving.SetActive(false);
                to!.SetActive(true);
                loadingScreen.SetActive(false);
            }
            i += 1f;
        }
    }

    // Shared by every running switch: a wait holds no state of its own.
    private static readonly WaitForSeconds GameStep = new(StepSeconds);
    private static readonly WaitForSeconds SwitchHold = new(SwitchHoldSeconds);

    // Without bars the counter stands in for them, so a bare loading screen still switches at the end and not at once.
    private static bool AllFull(Image[] bars, float i)
    {
        bool any = false;
        for (int k = 0; k < bars.Length; k++)
        {
            if (!EngineObject.Alive(bars[k])) continue;
            any = true;
            if (bars[k].fillAmount * 100f < 100f) return false;
        }
        return any || i >= 100f;
    }

    /// <summary>Writes a bar's fill, read back from the bar, as a whole percentage (truncated) followed by " %".</summary>
    public static void ShowPercent(Image bar, Text label)
    {
        if (!EngineObject.Alive(bar) || !EngineObject.Alive(label)) return;
        int percent = (int)(bar.fillAmount * 100f);
        label.text = percent >= 0 && percent < PercentLabels.Length ? PercentLabels[percent] : percent + " %";
    }

    private static void SetBars(Image[] bars, float fill)
    {
        for (int k = 0; k < bars.Length; k++)
        {
            if (EngineObject.Alive(bars[k])) bars[k].fillAmount = fill;
        }
    }

    private static bool GateOpen(Image[] bars, LoadingGate gate)
    {
        if (bars.Length == 0) return true;
        int tested = gate == LoadingGate.FirstBar ? 1 : bars.Length;
        for (int k = 0; k < tested; k++)
        {
            if (EngineObject.Alive(bars[k]) && bars[k].fillAmount * 100f < 99f) return false;
        }
        return true;
    }

    private static string[] BuildLabels()
    {
        var labels = new string[101];
        for (int p = 0; p <= 100; p++) labels[p] = p + " %";
        return labels;
    }
}
