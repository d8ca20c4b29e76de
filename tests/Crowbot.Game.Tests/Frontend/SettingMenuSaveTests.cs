/*
 * Checks when the settings menu writes its values: quality at once, volume only when its object is
 * deactivated. Results are read back with Settings.Load from a folder unique to the test, so the
 * assertions see the file and not the object in memory. Settings.Current and the quality level are
 * process-wide, so Dispose resets them for later tests.
 */
using Crowbot.Game.Frontend;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Frontend;

public class SettingMenuSaveTests : GameTestBase
{
    private readonly string _configFolder = Path.Combine(Path.GetTempPath(), "crowbot-game-tests", Guid.NewGuid().ToString("N"));

    public SettingMenuSaveTests()
    {
        Settings.Current = new Settings(_configFolder);
    }

    public override void Dispose()
    {
        Settings.Current = null;
        QualitySettings.SetQualityLevel(2);
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        try { Directory.Delete(_configFolder, recursive: true); }
        catch (IOException) { }
        base.Dispose();
    }

    private SettingMenu Menu() => Host.Build(() =>
    {
        var go = new GameObject("Settings");
        SettingMenu s = go.AddComponent<SettingMenu>();
        s.audioMixer = AudioMixer.Master;
        return s;
    });

    [Fact]
    public void A_quality_choice_is_saved_to_the_settings_file_at_once_and_never_to_the_saved_progress()
    {
        SettingMenu menu = Menu();
        int before = PlayerPrefs.Store!.Count;

        menu.SetQuality(0);

        Assert.Equal(0, Settings.Load(_configFolder).QualityLevel);
        Assert.Equal(before, PlayerPrefs.Store.Count);
    }

    [Fact]
    public void The_volume_is_saved_when_the_panel_closes()
    {
        SettingMenu menu = Menu();
        // Two changes without a file show that moving the slider writes nothing; the later value,
        // -20, is the one saved on closing.
        menu.SetVolume(-30f);
        menu.SetVolume(-20f);
        Assert.False(File.Exists(Settings.Current!.FilePath));

        menu.gameObject.SetActive(false);

        Assert.Equal(-20f, Settings.Load(_configFolder).MasterVolume);
        Assert.True(AudioMixer.Master.GetFloat("Volume", out float db));
        Assert.Equal(-20f, db);
    }
}
