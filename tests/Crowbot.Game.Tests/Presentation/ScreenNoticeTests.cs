using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

/// <summary>
/// A save that fails (here: a folder stands where the temporary file of the write goes, which stops root too) shows
/// a toast in the menu and in play saying what could not be saved and why; it goes after a few seconds of real time,
/// paused or not, and the next change writes everything that was kept.
/// </summary>
public class ScreenNoticeTests : GameTestBase
{
    public enum Failing
    {
        Progress,
        Settings,
    }

    private static Text? ShownToast() => GameObject.Find(ScreenNoticeBar.Name)?.GetComponentInChildren<Text>();

    [Theory]
    [InlineData(MenuScene.Name, Failing.Progress)]
    [InlineData(GameplayScene.Name, Failing.Progress)]
    [InlineData(MenuScene.Name, Failing.Settings)]
    public void A_failed_save_is_shown_with_its_reason_for_a_few_seconds_and_the_next_change_saves_it(string scene, Failing failing)
    {
        PlayerPrefs.SetInt(MenuKeys.LevelPoints, 10);
        var settings = new Settings(Path.Combine(PrefsFolder, "config"));
        Settings.Current = settings;
        try
        {
            ModeSelection.modeNumber = 1;
            Host.LoadScene(scene);
            Host.RunFrames(10);
            Assert.Null(ShownToast());

            string blocker = failing == Failing.Progress ? PlayerPrefs.Store.FilePath + ".tmp" : settings.FilePath + ".tmp";
            Directory.CreateDirectory(blocker);
            if (failing == Failing.Progress) PlayerPrefs.SetInt(MenuKeys.LevelPoints, 20);
            else Assert.False(settings.Save());
            // Paused or not, the toast keeps to the wall clock.
            Time.timeScale = 0f;
            Host.RunFrames(2);

            Text toast = ShownToast() ?? throw new Xunit.Sdk.XunitException("no toast after the failed save");
            Assert.Equal(
                failing == Failing.Progress
                    ? "Progress could not be saved: the save folder cannot be written to. Trying again at the next save."
                    : "Settings could not be saved: the save folder cannot be written to. They hold for this run.",
                toast.text);
            Host.RunSeconds(4f);
            Assert.NotNull(ShownToast());
            Host.RunSeconds(2.5f);
            Assert.Null(ShownToast());

            Directory.Delete(blocker);
            if (failing == Failing.Progress)
            {
                PlayerPrefs.SetInt(MenuKeys.LevelsDone, 1);
                var reopened = new PreferenceStore(PrefsFolder);
                Assert.Equal((20, 1), (reopened.GetInt(MenuKeys.LevelPoints), reopened.GetInt(MenuKeys.LevelsDone)));
            }
            else
            {
                Assert.True(settings.Save());
            }
            Host.RunFrames(2);
            Assert.Null(ShownToast());
        }
        finally
        {
            Time.timeScale = 1f;
            Settings.Current = null;
        }
    }

    [Fact]
    public void Progress_still_unsaved_from_before_the_scene_is_shown_when_it_starts()
    {
        Directory.CreateDirectory(PlayerPrefs.Store.FilePath + ".tmp");
        // As the level flag does at start-up, before any scene is there to show it.
        PlayerPrefs.SetInt(MenuKeys.CurrentLevel, 2);
        Host.LoadScene(MenuScene.Name);
        Host.RunFrames(3);
        Assert.StartsWith("Progress could not be saved: ", ShownToast()?.text);
    }
}
