/*
 * Tests the mode screen and the environment screen on small fixtures. BuildMode and BuildEnv
 * create an audio director, a header and a shown screen between two hidden neighbours, and return
 * the parts a test needs. After a first frame the tests call the screen's methods, then read the
 * static choice, the highlights, the header and the names of the clips played. Switches take time,
 * so tests wait for a neighbour to become active. The two screens differ on the way forward: the
 * mode screen hides the header and clicks, the environment screen does neither.
 */
using Crowbot.Game.Frontend;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class ModeAndEnvironmentTests : GameTestBase
{
    private sealed record ModeRig(ModeSelection mode, GameObject header, GameObject next, GameObject previous);

    private sealed record EnvRig(EnvSelection env, GameObject header, GameObject next, GameObject previous);

    /// <summary>
    /// The gameplay scene must be available before the test that leaves the menu for it.
    /// </summary>
    public ModeAndEnvironmentTests() => GameplayFixture.Ensure();

    private ModeRig BuildMode() => Host.Build(() =>
    {
        MenuRig.Audio();
        var (header, back) = MenuRig.Header();
        Screens s = MenuRig.NewScreen("Mode", header, shown: true);
        // The neighbours are plain objects without a Screens component, so showing one does not
        // bring the header back. A test that needs this adds the component itself.
        s.nextScreen = MenuRig.Hidden("Environment");
        s.previousScreen = MenuRig.Hidden("Main");
        ModeSelection m = s.gameObject.AddComponent<ModeSelection>();
        m.backBtn = back;
        m.highLighter = new[] { MenuRig.Hidden("Level Highlight", s.transform), MenuRig.Hidden("Free Highlight", s.transform) };
        m.nextBtn = MenuRig.Hidden("Next", s.transform);
        m.coinText = MenuRig.NewLabel("Coins", header.transform);
        (m.loadingScreen, m.loadingFiller, m.percentText) = MenuRig.Loading();
        return new ModeRig(m, header, s.nextScreen, s.previousScreen);
    });

    private EnvRig BuildEnv() => Host.Build(() =>
    {
        MenuRig.Audio();
        var (header, back) = MenuRig.Header();
        Screens s = MenuRig.NewScreen("Environment", header, shown: true);
        s.nextScreen = MenuRig.Hidden("Garage");
        s.previousScreen = MenuRig.Hidden("Mode");
        EnvSelection e = s.gameObject.AddComponent<EnvSelection>();
        e.backBtn = back;
        // The position in this array is the environment number: 0 is Summer, 1 is Desert and 2 is
        // Snow.
        e.highLighter = new[] { MenuRig.Hidden("Summer"), MenuRig.Hidden("Desert"), MenuRig.Hidden("Snow") };
        e.nextBtn = MenuRig.Hidden("Next", s.transform);
        e.coinText = MenuRig.NewLabel("Coins", header.transform);
        (e.loadingPanel, e.loadingImage, e.percentageTxt) = MenuRig.Loading();
        return new EnvRig(e, header, s.nextScreen, s.previousScreen);
    });

    private string[] Played() => Host.World.GetSystem<AudioSystem>().GetRecords().Select(r => r.ClipName).ToArray();

    /// <summary>
    /// Mode 7 has no highlight: the number is still stored, but nothing lights up and the forward
    /// button stays hidden.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, true)]
    [InlineData(1, false, true, true)]
    [InlineData(7, false, false, false)]
    public void Choosing_a_mode_stores_it_and_moves_the_highlight(int mode, bool levelLit, bool freeLit, bool nextShown)
    {
        ModeRig r = BuildMode();
        Host.RunFrames(1);

        r.mode.OnModeClick(mode);

        Assert.Equal(mode, ModeSelection.modeNumber);
        Assert.Equal(levelLit, r.mode.highLighter[0].activeSelf);
        Assert.Equal(freeLit, r.mode.highLighter[1].activeSelf);
        Assert.Equal(nextShown, r.mode.nextBtn.activeSelf);
        // Keeping just the names that end in Click leaves any music out of the comparison, so
        // exactly one click is required.
        Assert.Equal(new[] { "normalClick" }, Played().Where(n => n.EndsWith("Click", StringComparison.Ordinal)));
    }

    [Fact]
    public void Forward_in_level_mode_switches_to_the_next_screen_and_the_next_screen_brings_the_header_back()
    {
        // BuildMode runs inside an outer build scope, so the next screen receives its component
        // and header before the build ends.
        ModeRig r = Host.Build(() =>
        {
            ModeRig rig = BuildMode();
            rig.next.AddComponent<Screens>().header = rig.header;
            return rig;
        });
        Host.RunFrames(1);

        r.mode.OnNext();
        Assert.False(r.header.activeSelf);
        Assert.True(Host.RunUntil(() => r.next.activeSelf, 3f));

        Assert.False(r.mode.gameObject.activeSelf);
        // The header was hidden when the switch began, so its return must come from the next
        // screen being shown.
        Assert.True(r.header.activeSelf);
        Assert.Contains("progressionClick", Played());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-3)]
    public void Forward_in_any_mode_but_0_loads_the_gameplay_scene_straight_away(int mode)
    {
        ModeRig r = BuildMode();
        Host.RunFrames(1);
        // The number is set directly instead of through OnModeClick, so this covers how OnNext
        // itself reads it. A negative value also counts as not being level mode.
        ModeSelection.modeNumber = mode;

        r.mode.OnNext();

        Assert.True(Host.RunUntil(() => SceneManager.activeScene.name == GameplayFixture.Name, 5f));
        Assert.Equal(mode, ModeSelection.modeNumber);
    }

    [Fact]
    public void Back_from_the_mode_screen_hides_the_header_and_returns_to_the_previous_screen()
    {
        ModeRig r = BuildMode();
        Host.RunFrames(1);
        r.mode.OnBack();
        Assert.False(r.header.activeSelf);
        Assert.True(Host.RunUntil(() => r.previous.activeSelf, 3f));
        Assert.Equal(new[] { "normalClick" }, Played());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Choosing_an_environment_lights_only_its_highlight_and_shows_forward(int env)
    {
        EnvRig r = BuildEnv();
        Host.RunFrames(1);
        // A different environment is chosen first, so there is a lit highlight to turn off. For
        // env 2 this is (2 + 1) % 3 = 0.
        r.env.SelectedEnv((env + 1) % 3);

        r.env.SelectedEnv(env);

        Assert.Equal(env, EnvSelection.envNo);
        Assert.True(r.env.nextBtn.activeSelf);
        for (int i = 0; i < 3; i++) Assert.Equal(i == env, r.env.highLighter[i].activeSelf);
        // Unlike choosing a mode, choosing an environment makes no sound.
        Assert.Empty(Played());
    }

    [Fact]
    public void An_environment_outside_0_to_2_is_stored_but_moves_no_highlight_and_forward_does_nothing()
    {
        EnvRig r = BuildEnv();
        Host.RunFrames(1);
        // A valid choice comes first, so there is a highlight that must stay in place and a
        // forward button that is already shown.
        r.env.SelectedEnv(1);

        r.env.SelectedEnv(3);
        r.env.OnNext();
        // Three seconds is as long as other tests wait for a switch, so a switch started by OnNext
        // would have finished.
        Host.RunSeconds(3f);

        Assert.Equal(3, EnvSelection.envNo);
        Assert.True(r.env.nextBtn.activeSelf);
        Assert.Equal(new[] { false, true, false }, r.env.highLighter.Select(h => h.activeSelf));
        Assert.True(r.env.gameObject.activeSelf);
        Assert.False(r.next.activeSelf);
    }

    [Fact]
    public void Forward_from_the_environment_screen_keeps_the_header_up_and_makes_no_sound()
    {
        EnvRig r = BuildEnv();
        Host.RunFrames(1);
        r.env.SelectedEnv(2);

        r.env.OnNext();
        // Fifty frames on, the header is checked before the wait for the next screen, to catch it
        // being hidden as the switch runs.
        Host.RunFrames(50);
        Assert.True(r.header.activeSelf);
        Assert.True(Host.RunUntil(() => r.next.activeSelf, 3f));
        Assert.Empty(Played());
        // The static reference must still point to this screen after the next one has been shown.
        Assert.Same(r.env, EnvSelection.instance);
    }

    [Fact]
    public void Back_from_the_environment_screen_hides_the_header_and_clicks()
    {
        EnvRig r = BuildEnv();
        Host.RunFrames(1);
        r.env.OnBack();
        Assert.False(r.header.activeSelf);
        Assert.True(Host.RunUntil(() => r.previous.activeSelf, 3f));
        // Going back hides the header and plays a single click, in contrast to the silent way
        // forward.
        Assert.Equal(new[] { "normalClick" }, Played());
    }
}
