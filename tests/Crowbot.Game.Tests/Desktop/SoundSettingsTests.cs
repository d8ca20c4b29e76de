/*
 * Checks the path of a volume from slider to mixer to settings file and back. Sliders work in
 * percent from 0 to 100, while the mixer and the file hold decibels, with
 * AudioMixer.PercentToDecibels converting between them; 100 percent is 0 dB. The Channels table
 * pairs each slider with its mixer parameter, and Db reads the level now in force. The tests cover
 * dragging, stepping with the keys, the channels that the menu's audio sources play on, and a
 * second host started from the saved file.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Desktop;

/// <summary>
/// The sound page's four volumes: each slider reaches its channel of the mixer at once, on the even-sounding curve,
/// the scene's music and voices play on their own channels, the choice is on disk once the slider is let go, and it
/// is what the next start of the game applies and shows.
/// </summary>
public class SoundSettingsTests : DesktopTestBase
{
    /// <summary>
    /// The order is master, music, effects, voice. The arrays of saved and chosen volumes below are
    /// matched to it by index, so a change here must be made there too.
    /// </summary>
    private static readonly (string slider, string parameter)[] Channels =
    {
        ("Master Volume Slider", AudioMixer.VolumeParameter),
        ("Music Volume Slider", AudioMixer.MusicVolumeParameter),
        ("Effects Volume Slider", AudioMixer.EffectsVolumeParameter),
        ("Voice Volume Slider", AudioMixer.VoiceVolumeParameter),
    };

    /// <summary>
    /// Fails with the parameter's name if the mixer does not know it, so a missing parameter cannot
    /// pass for a level of 0 dB.
    /// </summary>
    private static float Db(string parameter)
    {
        Assert.True(AudioMixer.Master.GetFloat(parameter, out float db), parameter);
        return db;
    }

    [Theory]
    [InlineData("Master Volume Slider", AudioMixer.VolumeParameter)]
    [InlineData("Music Volume Slider", AudioMixer.MusicVolumeParameter)]
    [InlineData("Effects Volume Slider", AudioMixer.EffectsVolumeParameter)]
    [InlineData("Voice Volume Slider", AudioMixer.VoiceVolumeParameter)]
    public void A_volume_slider_dragged_half_way_sets_its_channel_at_once_and_is_saved_when_let_go(string slider, string parameter)
    {
        OpenSettingsPanel(SettingsPanelBuilder.Sound);
        Slider s = Named(slider).GetComponent<Slider>()!;
        // At 100 the handle sits at the right end of the track, which is where the drag takes hold
        // of it.
        Assert.Equal(100f, s.value);
        Rect track = s.screenRect;

        Keys.MoveMouse(new Vector2(track.xMax - 2f, track.center.Y));
        Host.RunFrames(1);
        Keys.PressMouse();
        Host.RunFrames(1);
        Keys.MoveMouse(new Vector2(track.x + track.width * 0.5f, track.center.Y));
        Host.RunFrames(2);

        // Heard while the button is still down; written once it is let go.
        float percent = s.value;
        // The drag need not land on exactly 50, so the later checks use the percent actually
        // reached.
        Assert.InRange(percent, 40f, 60f);
        Assert.Equal(AudioMixer.PercentToDecibels(percent), Db(parameter), 3);
        // Half way sounds about half as loud: some 12 dB down, where a slider straight in decibels would be at -40.
        Assert.InRange(Db(parameter), -16.5f, -8.5f);
        // Relies on no settings file existing when the test starts and on opening the panel not
        // writing one.
        Assert.False(File.Exists(Settings.Current!.FilePath), "nothing is written while the slider is held");
        Keys.ReleaseMouse();
        Host.RunFrames(2);

        Settings saved = Settings.Load(ConfigFolder);
        float[] onDisk = { saved.MasterVolume, saved.MusicVolume, saved.EffectsVolume, saved.VoiceVolume };
        for (int i = 0; i < Channels.Length; i++)
        {
            // The three sliders left alone must still be at 0 dB on disk and in the mixer, which
            // catches a slider wired to a second channel.
            float expected = Channels[i].slider == slider ? AudioMixer.PercentToDecibels(percent) : 0f;
            Assert.Equal(expected, onDisk[i], 3);
            Assert.Equal(expected, Db(Channels[i].parameter), 3);
        }
        // The label's name comes from the slider's: "Music Volume Slider" becomes "Music Volume
        // Value".
        Assert.Equal(SettingMenu.VolumeText(percent), Named(slider.Replace("Slider", "Value")).GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_keys_step_a_volume_in_whole_percents_down_to_silence()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Sound);
        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        Assert.Equal("Music Volume Slider", Selected);
        // Three presses of one percent each take the slider from 100 to 97. The keys have no
        // release to wait for, so the file is read straight afterwards.
        for (int i = 0; i < 3; i++) Tap(Key.LeftArrow);
        Assert.Equal(97f, Named("Music Volume Slider").GetComponent<Slider>()!.value);
        Assert.Equal(AudioMixer.PercentToDecibels(97f), Settings.Load(ConfigFolder).MusicVolume, 3);

        Named("Music Volume Slider").GetComponent<Slider>()!.value = 0f;
        Host.RunFrames(2);
        // Zero gain has no finite value in decibels, so silence is the mixer's fixed minimum.
        Assert.Equal(AudioMixer.MinimumDecibels, Db(AudioMixer.MusicVolumeParameter));
        Assert.Equal("0 %", Named("Music Volume Value").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_menus_music_and_voices_play_on_their_channels_and_the_clicks_on_the_effects_channel()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Sound);
        AudioHandler audio = AudioHandler.instance!;
        AudioSystem system = Host.World.GetSystem<AudioSystem>();
        // Assert.Same demands the very group object the audio system uses, not another one with
        // equal settings.
        Assert.Same(system.ChannelGroup(AudioChannel.Music), audio.mainMenusource.outputAudioMixerGroup);
        Assert.Same(system.ChannelGroup(AudioChannel.Music), audio.bgmSource.outputAudioMixerGroup);
        Assert.Same(system.ChannelGroup(AudioChannel.Voice), audio.voSource.outputAudioMixerGroup);
        Assert.Same(system.ChannelGroup(AudioChannel.Effects), audio.clickSource.outputAudioMixerGroup);

        // The music off: the menu's clicks are still heard, at the effects channel's level.
        Named("Music Volume Slider").GetComponent<Slider>()!.value = 0f;
        Named("Effects Volume Slider").GetComponent<Slider>()!.value = 50f;
        Host.RunFrames(1);
        audio.NormalClick();
        audio.PlayMenu();
        Host.RunFrames(1);
        AudioPlayRecord[] records = system.GetRecords();
        // Searches from the end, so an earlier sound from the same source, such as a click made
        // while opening the panel, is not taken for this one.
        AudioPlayRecord click = Array.FindLast(records, r => r.Source == audio.clickSource);
        AudioPlayRecord music = Array.FindLast(records, r => r.Source == audio.mainMenusource);
        // 50 percent on the effects channel is a gain of 0.25, about -12 dB, multiplied by the
        // click's own volume. The silenced music channel must not enter into it.
        Assert.Equal(0.25f * audio.clickVol, click.Gain, 3);
        Assert.False(music.Audible);
    }

    [Fact]
    public void The_volumes_chosen_are_what_the_next_start_applies_and_the_panel_shows()
    {
        OpenSettingsPanel(SettingsPanelBuilder.Sound);
        // Four different values, so that two channels swapped while saving or loading would show.
        float[] chosen = { 80f, 30f, 65f, 10f };
        for (int i = 0; i < Channels.Length; i++) Named(Channels[i].slider).GetComponent<Slider>()!.value = chosen[i];
        Tap(Key.Escape);
        Assert.Null(GameObject.Find("Settings Panel"));

        // A new run of the game: the settings read back from disk into a new world, as the desktop host starts one.
        Settings saved = Settings.Load(ConfigFolder);
        using var next = new HeadlessHost(1f / 32f, 7);
        // The loaded settings become current before they are applied and before the menu scene
        // loads, so both steps work from what was on disk.
        Settings.Current = saved;
        StartupSettings.Apply(next.World, saved);
        next.LoadScene(MenuScene.Name);
        next.RunFrames(3);
        for (int i = 0; i < Channels.Length; i++)
            Assert.Equal(AudioMixer.PercentToDecibels(chosen[i]), Db(Channels[i].parameter), 3);
        // The panel starts out hidden, so it is reached through its parent and switched on
        // directly, with no click on the menu.
        GameObject.Find("Panels")!.transform.Find("Settings Panel")!.gameObject.SetActive(true);
        next.RunFrames(2);
        for (int i = 0; i < Channels.Length; i++)
        {
            // The file holds decibels, so the slider's value has to be converted back. The
            // comparison allows no tolerance: 30 percent saved must return as exactly 30.
            Assert.Equal(chosen[i], GameObject.Find(Channels[i].slider)!.GetComponent<Slider>()!.value);
            Assert.Equal(SettingMenu.VolumeText(chosen[i]), GameObject.Find(Channels[i].slider.Replace("Slider", "Value"))!.GetComponent<Text>()!.text);
        }
    }
}
