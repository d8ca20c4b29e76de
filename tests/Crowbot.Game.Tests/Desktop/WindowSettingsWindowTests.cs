/*
 * Presses the window rows of the settings panel while a DesktopHost runs the menu, then checks the
 * host, the saved file and the screen size. The constructor points settings and preferences at a
 * temporary folder and registers the scenes, which must happen before OpenSettings loads the menu.
 * Each test restores the host in a finally block, because the window can outlive the test.
 */
using System.Diagnostics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Scenes;
using Crowbot.Game.Tests.Frontend;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>The settings panel's window rows in the real window: a press reaches the desktop host and changes the window while the menu runs.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSettingsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each its own files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crowbot-window-rows-window", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Statics are reset first; the stores set afterwards would otherwise be at risk of being
    /// cleared again.
    /// </summary>
    public WindowSettingsWindowTests()
    {
        GameTestBase.ResetStatics();
        Directory.CreateDirectory(_folder);
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(_folder, "data"));
        Settings.Current = new Settings(Path.Combine(_folder, "config"));
        SplashScene.Register();
        MenuScene.Register();
        GameplayFixture.Ensure();
    }

    public void Dispose()
    {
        Settings.Current = null;
        GameTestBase.ResetStatics();
        PlayerPrefs.Store = null;
        // A file still held open must not fail the test, so the temporary folder may stay behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reaches the panel through its parents and switches it on directly, without going through the
    /// menu's own button. The frames before let the menu build, and those after let the page
    /// settle.
    /// </summary>
    private static DesktopHost OpenSettings()
    {
        DesktopHost host = GameWindow.Acquire(1280, 720);
        host.LoadScene(MenuScene.Name);
        host.RunFrames(5);
        Canvas canvas = GameObject.FindObjectOfType<Canvas>()!;
        GameObject panel = canvas.transform.Find("Panels")!.Find("Settings Panel")!.gameObject;
        panel.SetActive(true);
        panel.GetComponent<SettingsTabs>()!.Show(SettingsPanelBuilder.Video);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Invokes the click handler itself, so no pointer position or hit test is involved.
    /// </summary>
    private static void Press(string button) => GameObject.Find(button)!.GetComponent<Button>()!.onClick.Invoke();

    [WindowFact]
    public void The_frame_cap_row_paces_the_real_window_and_uncapped_lets_it_run()
    {
        DesktopHost host = OpenSettings();
        try
        {
            Press("Frame Cap 30 Button");
            Assert.Equal(30, host.FrameCap);
            Assert.Equal(30, Settings.Load(Settings.Current!.Folder).FrameCap);
            host.RunFrames(2);
            var clock = Stopwatch.StartNew();
            host.RunFrames(15);
            double capped = clock.Elapsed.TotalSeconds;
            // 15 frames at 30 per second take 15 / 30 = 0.5 s, and 0.45 leaves a tenth for timer
            // error. There is no upper limit, so a slow machine still passes.
            Assert.True(capped >= 0.45, "15 menu frames capped at 30 fps took " + capped.ToString("0.000") + " s");

            Press("Frame Cap UNCAPPED Button");
            Assert.Equal(0, host.FrameCap);
            Assert.Equal(0, Settings.Load(Settings.Current.Folder).FrameCap);
        }
        finally
        {
            // Runs even when an assertion fails, so a cap of 30 does not slow later users of the
            // window.
            host.SetFrameCap(0);
        }
    }

    [WindowFact]
    public void The_window_row_switches_the_real_window_to_borderless_and_back_to_its_size()
    {
        DesktopHost host = OpenSettings();
        try
        {
            Press("BORDERLESS Button");
            host.RunFrames(3);
            Assert.Equal(WindowMode.Borderless, host.WindowMode);
            Assert.True(GameObject.Find("BORDERLESS Button")!.transform.Find("Highlight")!.gameObject.activeSelf);
            Assert.Equal(WindowMode.Borderless, Settings.Load(Settings.Current!.Folder).WindowMode);

            Press("WINDOWED Button");
            host.RunFrames(3);
            Assert.Equal(WindowMode.Windowed, host.WindowMode);
            Assert.Equal((1280, 720), (Screen.width, Screen.height));
        }
        finally
        {
            // The mode goes back before the size, and one frame lets both take effect.
            host.SetWindowMode(WindowMode.Windowed);
            host.SetWindowSize(1280, 720);
            host.RunFrames(1);
        }
    }
}
