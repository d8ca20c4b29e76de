/*
 * Tests the loading screen's coroutine and its percentage label on a small scene of one hidden
 * panel, two bars and two labels. Each test calls Build first, which registers the target scene
 * and fills the shared fields. Two tests then start LoadingScreen.SceneLoad on the owner and read
 * back the bars, the labels or the active scene; the third calls ShowPercent directly.
 */
using Crowbot.Game.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class LoadingScreenTests : GameTestBase
{
    private sealed class Owner : Behaviour
    {
        public AsyncOperation? asyncLevelLoad;
    }

    /// <summary>Notes the first bar's fill at the moment the loading screen is shown.</summary>
    private sealed class ShownFill : Behaviour
    {
        public Image Bar = null!;
        /// <summary>
        /// Stays null until the panel is first enabled, so a screen that was not shown fails the
        /// comparison too.
        /// </summary>
        public float? AtShow;

        protected override void OnEnable() => AtShow = Bar.fillAmount;
    }

    private Owner _owner = null!;
    private GameObject _panel = null!;
    private Image[] _bars = null!;
    private Text[] _labels = null!;
    private ShownFill _shown = null!;

    private void Build()
    {
        SceneManager.RegisterScene("Loading Target", scene => _ = new GameObject("Target Root"));
        Host.Build(() =>
        {
            _owner = new GameObject("Owner").AddComponent<Owner>();
            _panel = new GameObject("Panel");
            // The panel must be inactive before ShownFill is added: its OnEnable reads Bar, which
            // is set only afterwards, and it has to run when the loading code shows the panel.
            _panel.SetActive(false);
            _bars = new[] { new GameObject("Bar 1", _panel.transform).AddComponent<Image>(), new GameObject("Bar 2", _panel.transform).AddComponent<Image>() };
            _labels = new[] { new GameObject("Label 1", _panel.transform).AddComponent<Text>(), new GameObject("Label 2", _panel.transform).AddComponent<Text>() };
            _shown = _panel.AddComponent<ShownFill>();
            _shown.Bar = _bars[0];
            // A fill other than zero makes a clear visible: 0 at the moment of showing means
            // cleared, 0.7 means left alone.
            _bars[0].fillAmount = 0.7f;
            _bars[1].fillAmount = 0.7f;
        });
        Host.RunFrames(1);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void The_bars_are_cleared_before_the_screen_shows_only_when_asked(bool clear, float seen)
    {
        Build();
        _owner.StartCoroutine(LoadingScreen.SceneLoad("Loading Target", _panel, _bars, _labels, LoadingGate.AllBars,
            LoadingClock.GameTime, clear, op => _owner.asyncLevelLoad = op));
        // No frame has run since StartCoroutine, so the panel must be shown and the operation
        // handed over before the coroutine first yields.
        Assert.Equal(seen, _shown.AtShow);
        Assert.NotNull(_owner.asyncLevelLoad);
        Assert.False(_owner.asyncLevelLoad!.allowSceneActivation);
    }

    [Theory]
    [InlineData(LoadingClock.GameTime, false)]
    [InlineData(LoadingClock.RealTime, true)]
    public void On_game_time_the_screen_stands_still_while_paused_and_on_real_time_it_goes_on(LoadingClock clock, bool advances)
    {
        Build();
        Time.timeScale = 0f;
        _owner.StartCoroutine(LoadingScreen.SceneLoad("Loading Target", _panel, _bars, _labels, LoadingGate.FirstBar,
            clock, true, null));
        Host.RunFrames(20);
        Assert.Equal(advances ? "20 %" : "0 %", _labels[0].text);
        Assert.Equal(_labels[0].text, _labels[1].text);

        // Game time has to run again, or the game-time case could not reach the target scene.
        Time.timeScale = 1f;
        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == "Loading Target", 5f));
    }

    [Fact]
    public void A_label_shows_the_truncated_percentage_of_its_bar()
    {
        Build();
        // 0.129 tells truncating from rounding, which would give 13, and 0.999 shows that 100 % is
        // kept for a full bar.
        var cases = new (float fill, string text)[] { (0f, "0 %"), (0.129f, "12 %"), (0.999f, "99 %"), (1f, "100 %"), (1.5f, "100 %") };
        foreach (var (fill, text) in cases)
        {
            _bars[0].fillAmount = fill;
            LoadingScreen.ShowPercent(_bars[0], _labels[0]);
            Assert.Equal(text, _labels[0].text);
        }
    }
}
