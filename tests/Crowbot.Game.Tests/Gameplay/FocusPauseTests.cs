/*
 * Tests how the FocusPause component, which each test adds to the Gm object through the configure
 * callback, ties the mouse lock and the level's own pause to window focus. A test changes the
 * focus flag, or moves the level on through Gm, then runs at least one frame so the component can
 * react before the cursor, time scale and pause screen are read. The focus flag and
 * Settings.Current are static and outlive a test, so Dispose puts both back.
 */
using Crowbot.Game.Controls;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

public class FocusPauseTests : LevelTestBase
{
    private FocusPause _focus = null!;

    /// <summary>
    /// Dismissing the objective panel is what starts play; the frame after it gives FocusPause a
    /// chance to see that and lock the cursor.
    /// </summary>
    private void StartFreePlay()
    {
        BuildFreeMode(LevelScene.Records((100, 5)), configure: s => _focus = s.Gm.gameObject.AddComponent<FocusPause>());
        Host.RunFrames(1);
        Scene.Gm.OnObjectiveOK();
        Host.RunFrames(1);
    }

    private static void Focus(bool focused) => Application.isFocused = focused;

    public override void Dispose()
    {
        Application.isFocused = true;
        Settings.Current = null;
        base.Dispose();
    }

    [Fact]
    public void Losing_focus_pauses_a_running_level_through_its_own_pause_and_frees_the_mouse()
    {
        StartFreePlay();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        Focus(false);
        Host.RunFrames(1);

        Assert.Equal(0f, Time.timeScale);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        // Coming back leaves the pause screen waiting for the player, the pointer free to use it.
        Focus(true);
        // With timeScale at zero the scaled clock stands still, so ten more frames must leave
        // Time.time exactly equal.
        float before = Time.time;
        Host.RunFrames(10);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(before, Time.time);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        Scene.Gm.Resume();
        Host.RunFrames(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_briefing_between_two_objectives_frees_the_mouse_for_its_OK_and_play_takes_it_again()
    {
        BuildLevelMode(ThreeObjectiveLevel, configure: s => _focus = s.Gm.gameObject.AddComponent<FocusPause>());
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();
        Host.RunFrames(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        WalkInto(Scene.Objective(0, 0));
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, FadeSeconds + 0.5f));
        // RunUntil stops as soon as the canvas is up, so one more frame lets the cursor follow.
        Host.RunFrames(1);
        // The pause button is still up between objectives; the briefing's OK must be clickable all the same.
        Assert.True(Scene.Ui.pauseBtn.activeInHierarchy);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        Scene.Gm.OnMissionOk();
        Host.RunFrames(1);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
    }

    [Fact]
    public void Losing_focus_leaves_a_finished_level_alone()
    {
        StartFreePlay();
        // 1000 is far beyond both numbers in the record, so CheckGameOver ends the level without
        // any fighting.
        Scene.Gm.currentPoints = 1000;
        Scene.Gm.CheckGameOver();
        Host.RunFrames(1);
        Assert.True(Scene.Gm.gameOver);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        Focus(false);
        Host.RunFrames(1);

        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Before_play_starts_focus_loss_does_not_pause_and_the_mouse_stays_free()
    {
        // The objective panel is deliberately left open here, which is why StartFreePlay is not
        // used.
        BuildFreeMode(LevelScene.Records((100, 5)), configure: s => s.Gm.gameObject.AddComponent<FocusPause>());
        Host.RunFrames(2);
        Assert.True(Scene.Ui.objectivePanel.activeSelf);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        Focus(false);
        Host.RunFrames(1);

        Assert.False(Scene.Ui.pauseScreen.activeSelf);
    }

    [Fact]
    public void With_pausing_on_focus_loss_turned_off_the_level_plays_on_but_the_mouse_is_freed()
    {
        using var folder = new TempDir();
        // The setting is in place before the level is built, so it holds from the first frame.
        Settings.Current = new Settings(folder.Path) { PauseOnFocusLoss = false };
        StartFreePlay();

        Focus(false);
        Host.RunFrames(1);

        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void Leaving_the_level_gives_the_pointer_back()
    {
        StartFreePlay();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // Only the component is destroyed and Gm lives on, so the release of the cursor has to
        // come from the component's own removal.
        EngineObject.Destroy(_focus);
        Host.RunFrames(1);

        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    private sealed class TempDir : IDisposable
    {
        /// <summary>
        /// The new Guid gives each instance its own folder, so runs side by side do not share
        /// settings. The path is only composed here, not created.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crowbot-game-tests", Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // A folder that was never written to raises DirectoryNotFoundException, which is an
            // IOException, so cleaning up cannot fail the test for that reason.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
