using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The loading screen shown on every change of scene. The bars are a fixed animation, not the load's real
/// progress: 100 steps from 0 to 0.99, one per wait, and the loaded scene is held back until the gate bars show
/// 99 %, so even a scene that loads at once gets its full animation.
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
        float i = 0f;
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
