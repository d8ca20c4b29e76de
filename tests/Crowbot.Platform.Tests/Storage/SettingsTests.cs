/*
 * Checks how Settings is saved to and loaded from a file in a folder, mostly by writing the JSON
 * by hand, loading it and comparing the result with the defaults. Damage is treated at two levels:
 * a file that cannot be used as a whole is renamed aside, while a single bad value falls back to
 * its default and the file stays. Both give exactly one warning, counted by a WarningCapture that
 * must be created before the call under test. The last test covers where the configuration folder
 * lies on each platform.
 */
using System.Runtime.InteropServices;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Platform.Tests.Storage;

public class SettingsTests
{
    [Fact]
    public void Every_setting_round_trips_through_the_file()
    {
        using var folder = new TempFolder();
        // Several of these differ from the defaults, such as quality 0 against 2 and VSync false
        // against true, so a field that was not written or not read back would show up as its
        // default. The -80 for the effects also has to pass the range check on loading, where -81
        // is refused for the music.
        var s = new Settings(folder.Path)
        {
            MasterVolume = -12.5f,
            MusicVolume = -6f,
            EffectsVolume = -80f,
            VoiceVolume = -24.5f,
            QualityLevel = 0,
            WindowMode = WindowMode.Borderless,
            WindowWidth = 1600,
            WindowHeight = 900,
            VSync = false,
            FrameCap = 144,
            UiScale = 0.75f,
            FieldOfView = 78f,
            MouseSensitivity = 2.5f,
            InvertMouse = true,
            PauseOnFocusLoss = false,
            RenderScale = 0.65f,
            ShowFrameRate = true,
            CrowdDensity = 2,
            FullscreenWidth = 1920,
            FullscreenHeight = 1080,
            GraphicsRenderer = "llvmpipe (LLVM 15.0.6, 256 bits)",
        };
        s.SetKeyBinding("Jump", Key.J);
        s.SetKeyBinding("Fire", Key.LeftControl);
        s.SetPadBinding("Jump", GamepadButton.East);
        s.SetPadBinding("Nitro", GamepadButton.RightStick);
        Assert.True(s.Save());

        // Started after the save, so the empty list below speaks for the load alone.
        using var log = new WarningCapture();
        Settings back = Settings.Load(folder.Path);

        Assert.Empty(log.Warnings);
        // Floats are compared without a tolerance, so the text in the file must carry enough
        // digits to give back the same value, even for one like 0.65 that binary cannot hold
        // exactly.
        Assert.Equal(-12.5f, back.MasterVolume);
        Assert.Equal((-6f, -80f, -24.5f), (back.MusicVolume, back.EffectsVolume, back.VoiceVolume));
        Assert.Equal(0, back.QualityLevel);
        Assert.Equal(WindowMode.Borderless, back.WindowMode);
        Assert.Equal((1600, 900), (back.WindowWidth, back.WindowHeight));
        Assert.False(back.VSync);
        Assert.Equal(144, back.FrameCap);
        Assert.Equal(0.75f, back.UiScale);
        Assert.Equal(78f, back.FieldOfView);
        Assert.Equal(2.5f, back.MouseSensitivity);
        Assert.True(back.InvertMouse);
        Assert.False(back.PauseOnFocusLoss);
        Assert.Equal(0.65f, back.RenderScale);
        Assert.True(back.ShowFrameRate);
        Assert.Equal(2, back.CrowdDensity);
        Assert.Equal((1920, 1080), (back.FullscreenWidth, back.FullscreenHeight));
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits)", back.GraphicsRenderer);
        Assert.Equal(Key.J, back.KeyBindings["Jump"]);
        Assert.Equal(Key.LeftControl, back.KeyBindings["Fire"]);
        // The count shows that the load added no bindings beyond the two that were set.
        Assert.Equal(2, back.KeyBindings.Count);
        Assert.Equal(GamepadButton.East, back.PadBindings["Jump"]);
        Assert.Equal(GamepadButton.RightStick, back.PadBindings["Nitro"]);
        Assert.Equal(2, back.PadBindings.Count);
        // No temporary file may be left beside the settings once a save has succeeded.
        Assert.False(File.Exists(s.FilePath + ".tmp"));
    }

    [Fact]
    public void A_file_from_before_the_sound_channels_keeps_its_master_volume_and_plays_the_channels_as_made()
    {
        using var folder = new TempFolder();
        // Only two fields are present. An absent field is not a bad one: it takes its default, 0
        // for each channel, without a warning.
        File.WriteAllText(Path.Combine(folder.Path, Settings.FileName), "{\"masterVolume\": -17.5, \"qualityLevel\": 1}");
        using var log = new WarningCapture();

        Settings s = Settings.Load(folder.Path);

        Assert.Empty(log.Warnings);
        Assert.Equal(-17.5f, s.MasterVolume);
        Assert.Equal((0f, 0f, 0f), (s.MusicVolume, s.EffectsVolume, s.VoiceVolume));
        // Saved again, the master volume is the same and the channels are written beside it.
        s.MusicVolume = -3f;
        Assert.True(s.Save());
        Settings again = Settings.Load(folder.Path);
        Assert.Equal((-17.5f, -3f), (again.MasterVolume, again.MusicVolume));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        using var folder = new TempFolder();
        using var log = new WarningCapture();
        // The test never creates this folder, so the folder is missing as well as the file, and
        // neither counts as a problem worth logging.
        Settings s = Settings.Load(folder.Sub("nothing-here"));

        Assert.Empty(log.Warnings);
        Assert.Equal(0f, s.MasterVolume);
        Assert.Equal(2, s.QualityLevel);
        Assert.Equal(WindowMode.Windowed, s.WindowMode);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.True(s.VSync);
        Assert.Equal(0, s.FrameCap);
        Assert.True(s.PauseOnFocusLoss);
        Assert.Empty(s.KeyBindings);
    }

    /// <summary>
    /// An object cut off before its closing brace, text that is not JSON, valid JSON whose root is
    /// an array or a string, and an empty file. Being valid JSON is not enough: the root has to be
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\": -3, \"qualityLevel\": 1")]
    [InlineData("garbage \u0001\u0002")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_the_defaults_are_used(string contents)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, Settings.FileName);
        File.WriteAllText(path, contents);

        using var log = new WarningCapture();
        Settings s = Settings.Load(folder.Path);

        Assert.Single(log.Warnings);
        Assert.Contains("'" + path + "'", log.Warnings[0]);
        Assert.Equal(0f, s.MasterVolume);
        Assert.Equal(2, s.QualityLevel);
        // The file is moved, not copied: its old name is free, and the one file set aside holds
        // the same text, so nothing the player had is lost.
        Assert.False(File.Exists(path));
        string[] aside = Directory.GetFiles(folder.Path, Settings.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(aside[0]));

        // The next save writes a good file beside the one set aside.
        s.QualityLevel = 1;
        Assert.True(s.Save());
        Assert.Equal(1, Settings.Load(folder.Path).QualityLevel);
    }

    [Fact]
    public void A_file_far_too_large_is_set_aside_unread()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, Settings.FileName);
        // The JSON is well formed, with 300 * 1024 = 307,200 filler characters, so its size is the
        // only reason left to set it aside.
        File.WriteAllText(path, "{\"pad\": \"" + new string('x', 300 * 1024) + "\"}");
        using var log = new WarningCapture();

        Settings.Load(folder.Path);

        Assert.Single(log.Warnings);
        Assert.Single(Directory.GetFiles(folder.Path, Settings.FileName + ".damaged-*"));
    }

    /// <summary>
    /// Each case is a wrong type, a number that is not accepted or an unknown name. Some are close
    /// to valid: null counts as bad rather than absent, 1 is not taken for true, and the window
    /// mode "7" is refused although it is a number in text, which .NET's enum parsing would accept
    /// by default.
    /// </summary>
    [Theory]
    [InlineData("masterVolume", "\"loud\"")]
    [InlineData("masterVolume", "99")]
    [InlineData("musicVolume", "-81")]
    [InlineData("effectsVolume", "\"quiet\"")]
    [InlineData("voiceVolume", "null")]
    [InlineData("qualityLevel", "7")]
    [InlineData("qualityLevel", "1.5")]
    [InlineData("windowMode", "\"Sideways\"")]
    [InlineData("windowMode", "\"7\"")]
    [InlineData("windowWidth", "10")]
    [InlineData("frameCap", "75")]
    [InlineData("uiScale", "3")]
    [InlineData("fieldOfView", "120")]
    [InlineData("fieldOfView", "30")]
    [InlineData("fieldOfView", "\"wide\"")]
    [InlineData("mouseSensitivity", "0")]
    [InlineData("vsync", "1")]
    [InlineData("keys", "[]")]
    [InlineData("pads", "\"A\"")]
    [InlineData("renderScale", "0.2")]
    [InlineData("renderScale", "\"half\"")]
    [InlineData("showFrameRate", "\"yes\"")]
    [InlineData("crowdDensity", "3")]
    [InlineData("crowdDensity", "-1")]
    [InlineData("fullscreenWidth", "100")]
    [InlineData("fullscreenHeight", "99999")]
    [InlineData("graphicsRenderer", "42")]
    public void A_bad_value_falls_back_to_its_default_and_keeps_the_others(string field, string json)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, Settings.FileName);
        string other = field == "invertMouse" ? "\"pauseOnFocusLoss\": false" : "\"invertMouse\": true";
        // For frameCap this writes {"invertMouse": true, "frameCap": 75}. The load must keep the
        // first entry, warn once naming frameCap, and leave the frame cap at its default.
        File.WriteAllText(path, "{" + other + ", \"" + field + "\": " + json + "}");
        using var log = new WarningCapture();

        Settings s = Settings.Load(folder.Path);
        // Built by the constructor instead of Load, this supplies the expected defaults, so the
        // checks below need no copy of their values.
        var defaults = new Settings(folder.Path);

        Assert.Single(log.Warnings);
        Assert.Contains(field, log.Warnings[0]);
        Assert.True(s.InvertMouse);
        // One bad value does not make the file damaged, so it stays where it is.
        Assert.True(File.Exists(path));
        Assert.Equal(defaults.MasterVolume, s.MasterVolume);
        Assert.Equal((defaults.MusicVolume, defaults.EffectsVolume, defaults.VoiceVolume), (s.MusicVolume, s.EffectsVolume, s.VoiceVolume));
        Assert.Equal(defaults.QualityLevel, s.QualityLevel);
        Assert.Equal(defaults.WindowMode, s.WindowMode);
        Assert.Equal(defaults.WindowWidth, s.WindowWidth);
        Assert.Equal(defaults.FrameCap, s.FrameCap);
        Assert.Equal(defaults.UiScale, s.UiScale);
        Assert.Equal(defaults.FieldOfView, s.FieldOfView);
        Assert.Equal(defaults.MouseSensitivity, s.MouseSensitivity);
        Assert.Equal(defaults.VSync, s.VSync);
        Assert.Equal(defaults.RenderScale, s.RenderScale);
        Assert.Equal(defaults.ShowFrameRate, s.ShowFrameRate);
        Assert.Equal(defaults.CrowdDensity, s.CrowdDensity);
        Assert.Equal((defaults.FullscreenWidth, defaults.FullscreenHeight), (s.FullscreenWidth, s.FullscreenHeight));
        Assert.Equal(defaults.GraphicsRenderer, s.GraphicsRenderer);
    }

    /// <summary>Loads a settings file of <paramref name="json"/>, whose bad entries are worth one warning in all.</summary>
    private static Settings LoadWarnedOnce(string json)
    {
        // The folder is disposed on return, so callers can check only the values in memory, not
        // save or load again.
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, Settings.FileName), json);
        using var log = new WarningCapture();

        Settings s = Settings.Load(folder.Path);

        // One warning covers the whole group of bad entries: three in the key test and four in the
        // pad test.
        Assert.Single(log.Warnings);
        return s;
    }

    [Fact]
    public void A_bad_key_binding_is_dropped_and_the_good_ones_kept()
    {
        // Jump alone survives. NoSuchKey is not a key, "3" is a number in text rather than a name,
        // and None is refused as a binding.
        Settings s = LoadWarnedOnce("{\"keys\": {\"Jump\": \"Space\", \"Fire\": \"NoSuchKey\", \"Nitro\": \"3\", \"Gas\": \"None\"}}");

        Assert.Equal(Key.Space, s.KeyBindings["Jump"]);
        Assert.Single(s.KeyBindings);
    }

    [Fact]
    public void A_bad_pad_binding_is_dropped_and_the_good_ones_kept()
    {
        // As with the keys, unknown names and numbers in text are dropped. Count is refused too,
        // and Brake fails because its value is a JSON number and not a string. Jump is the one
        // binding left.
        Settings s = LoadWarnedOnce("{\"pads\": {\"Jump\": \"North\", \"Fire\": \"Trigger9\", \"Nitro\": \"2\", \"Gas\": \"Count\", \"Brake\": 4}}");

        Assert.Equal(GamepadButton.North, s.PadBindings["Jump"]);
        Assert.Single(s.PadBindings);
    }

    [Fact]
    public void Saving_where_the_folder_cannot_be_made_reports_once_and_keeps_the_values()
    {
        using var folder = new TempFolder();
        // A plain file takes the place of the parent folder, so creating "crowbot" beneath it must
        // fail, whatever rights the user running the tests has.
        string blocker = folder.Sub("file");
        File.WriteAllText(blocker, "not a folder");
        var s = new Settings(Path.Combine(blocker, "crowbot")) { QualityLevel = 1 };
        using var log = new WarningCapture();

        Assert.False(s.Save());
        // The second failure returns false again but adds no log line, so repeated saves do not
        // flood the log.
        Assert.False(s.Save());

        Assert.Single(log.Warnings);
        Assert.Equal(1, s.QualityLevel);
    }

    /// <summary>
    /// On Linux an absolute XDG_CONFIG_HOME wins, while an unset or relative one falls back to
    /// .config under the home folder. On macOS the variable is ignored even when set, and the
    /// folder name has a capital C.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/cfg", "/home/ada", "/cfg/crowbot")]
    [InlineData("Linux", null, "/home/ada", "/home/ada/.config/crowbot")]
    [InlineData("Linux", "relative", "/home/ada", "/home/ada/.config/crowbot")]
    [InlineData("OSX", "/cfg", "/Users/ada", "/Users/ada/Library/Application Support/Crowbot")]
    public void The_config_folder_follows_each_platforms_convention(string os, string? xdg, string home, string expected)
    {
        // The platform, the variable lookup and the home folder are passed in, so each case runs
        // on any system without changing the real environment.
        string folder = DataFolders.ResolveConfig(OSPlatform.Create(os), n => n == "XDG_CONFIG_HOME" ? xdg : null, home);
        // Where the system joins paths with a backslash, the result is turned to forward slashes
        // before comparing.
        Assert.Equal(expected, folder.Replace(Path.DirectorySeparatorChar, '/'));
    }
}
