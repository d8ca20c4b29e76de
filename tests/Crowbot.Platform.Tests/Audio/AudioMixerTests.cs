/*
 * Checks mixer volumes by what is heard and by what the mixer reports. The audible tests build an
 * AudioFixture, route sources that play flat clips, set volumes in decibels, play, run frames and
 * read OutputPeak or a record's gain. Because a flat clip's samples all share one level, the peak
 * is that level times the gain along the route, with simultaneous sources added together. Frames
 * must run after a change before the peak shows it. The conversion, clamping and refusal tests use
 * mixers directly, without a fixture.
 */
using Crowbot.Platform.Audio;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Master_volume_in_decibels_scales_every_routed_source(float db, float gain)
    {
        using var f = new AudioFixture();
        AudioMixer master = f.Audio.MasterMixer;
        AudioMixerGroup music = master.AddGroup("Band");
        // A second mixer with no output group set; its source must still follow the master volume.
        var other = new AudioMixer("Game");

        // Levels of 0.25, 0.125 and 0.0625 add to 0.4375, and each subset has its own sum, so a
        // source that escapes the master volume changes the peak recognisably. At -6.0206 dB the
        // peak is 0.21875.
        AudioSource plain = f.Source("plain", AudioFixture.Flat("a", 1f, 0.25f));
        AudioSource grouped = f.Source("grouped", AudioFixture.Flat("b", 1f, 0.125f));
        grouped.outputAudioMixerGroup = music;
        AudioSource elsewhere = f.Source("elsewhere", AudioFixture.Flat("c", 1f, 0.0625f));
        elsewhere.outputAudioMixerGroup = other.master;

        Assert.True(master.SetFloat("Volume", db));
        plain.Play();
        grouped.Play();
        elsewhere.Play();
        f.Frames(1);

        Assert.Equal((0.25f + 0.125f + 0.0625f) * gain, f.Audio.OutputPeak, 1e-4f);
        Assert.Equal(gain, f.Audio.GetRecord(0).Gain, 1e-4f);
    }

    [Fact]
    public void Group_volumes_multiply_along_the_route()
    {
        using var f = new AudioFixture();
        AudioMixer master = f.Audio.MasterMixer;
        AudioMixerGroup music = master.AddGroup("Band");
        AudioMixerGroup drums = master.AddGroup("Drums", music);
        master.ExposeVolume("BandVolume", music);
        master.ExposeVolume("DrumsVolume", drums);
        AudioSource s = f.Source(clip: AudioFixture.Flat("beat", 1f));
        s.outputAudioMixerGroup = drums;

        // Decibels add where gains multiply: 0.5 * 0.5 * 2 = 0.5. Leaving out any one of the three
        // would give 1 or 0.25 instead.
        master.SetFloat("Volume", -6.0206f);
        master.SetFloat("BandVolume", -6.0206f);
        master.SetFloat("DrumsVolume", 6.0206f);
        s.Play();
        f.Frames(1);

        Assert.Equal(0.5f, f.Audio.OutputPeak, 3);
        Assert.Equal("Master/Band/Drums", drums.path);
        // Searching for a parent's name also returns the group below it, parent first.
        Assert.Equal(new[] { music, drums }, master.FindMatchingGroups("Band"));
    }

    [Fact]
    public void A_volume_change_reaches_sounds_already_playing()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("bgm", 2f), loop: true);
        s.Play();
        f.Frames(1);
        Assert.Equal(1f, f.Audio.OutputPeak, 4);

        // The static Master reaches the mixer of this fixture's world, as the peaks read from
        // f.Audio show.
        AudioMixer.Master.SetFloat("Volume", -80f);
        f.Frames(2);
        // Exactly zero, with no tolerance: -80 dB means silence here, not the gain of 0.0001 the
        // formula would give. The source keeps playing while muted, so it is heard again once the
        // volume returns.
        Assert.Equal(0f, f.Audio.OutputPeak);
        Assert.True(s.isPlaying);

        AudioMixer.Master.SetFloat("Volume", 0f);
        f.Frames(2);
        Assert.Equal(1f, f.Audio.OutputPeak, 4);
    }

    [Fact]
    public void A_mixer_routed_to_its_own_output_skips_the_master()
    {
        using var f = new AudioFixture();
        var ui = new AudioMixer("UI");
        AudioMixerGroup uiBus = f.Audio.MasterMixer.AddGroup("UI");
        // The route is ui.master, then uiBus, then the master group. Only the bus volume is
        // changed, so -20 dB there gives the peak of 0.1.
        ui.outputAudioMixerGroup = uiBus;
        f.Audio.MasterMixer.ExposeVolume("UIVolume", uiBus);
        AudioSource s = f.Source(clip: AudioFixture.Flat("click", 1f));
        s.outputAudioMixerGroup = ui.master;

        f.Audio.MasterMixer.SetFloat("UIVolume", -20f);
        s.Play();
        f.Frames(1);
        Assert.Equal(0.1f, f.Audio.OutputPeak, 4);

        // A loop in the routing is cut off instead of hanging the frame.
        uiBus.audioMixer.outputAudioMixerGroup = ui.master;
        // The route now leads from ui.master through uiBus and the master mixer back to ui.master.
        // Only a finite peak is required, not a particular level.
        f.Frames(1);
        Assert.True(float.IsFinite(f.Audio.OutputPeak));
    }

    [Theory]
    [InlineData(-3f, -3f)]
    [InlineData(-80f, -80f)]
    [InlineData(-500f, -80f)]
    [InlineData(99f, 20f)]
    [InlineData(float.NegativeInfinity, -80f)]
    public void Exposed_volume_reads_back_clamped_to_the_mixer_range(float set, float read)
    {
        var mixer = new AudioMixer();
        // Values outside -80 to 20 dB are accepted and clamped, so SetFloat returns true even for
        // negative infinity; NaN, by contrast, is refused.
        Assert.True(mixer.SetFloat("Volume", set));
        Assert.True(mixer.GetFloat("Volume", out float value));
        Assert.Equal(read, value);
        // Clearing drops the set value, and the parameter reads 0 dB again.
        Assert.True(mixer.ClearFloat("Volume"));
        mixer.GetFloat("Volume", out value);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void Unknown_parameters_and_nan_are_refused_with_one_warning_each()
    {
        using var log = new LogCapture();
        var mixer = new AudioMixer("Master");
        mixer.SetFloat("Volume", -10f);

        // The same wrong name is used three times, twice to set and once to get, yet the log count
        // below stays at 1.
        Assert.False(mixer.SetFloat("Volum", 0f));
        Assert.False(mixer.SetFloat("Volum", 0f));
        Assert.False(mixer.GetFloat("Volum", out float v));
        Assert.Equal(0f, v);
        Assert.False(mixer.SetFloat("Volume", float.NaN));
        Assert.False(mixer.SetFloat(null!, 1f));
        Assert.False(mixer.ClearFloat("nope"));
        mixer.GetFloat("Volume", out v);

        // None of the refused calls may disturb the -10 dB stored at the start.
        Assert.Equal(-10f, v);
        Assert.Equal(1, log.Count("no exposed parameter 'Volum'"));
        Assert.Equal(1, log.Count("NaN"));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(20f, 10f)]
    public void Decibels_and_gain_convert_both_ways(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 4);
        // Zero gain has no finite logarithm, so it must come back as the -80 dB floor for the pair
        // to convert both ways.
        Assert.Equal(db, AudioMixer.GainToDecibels(gain), 3);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(50f, -12.0412f)]
    [InlineData(25f, -24.0824f)]
    [InlineData(10f, -40f)]
    [InlineData(0f, -80f)]
    public void A_volume_sliders_percent_is_the_square_of_its_fraction_in_gain(float percent, float db)
    {
        // At 50 percent the gain is 0.5 * 0.5 = 0.25, which is -12.0412 dB; at 10 percent it is
        // 0.01, or -40 dB. Zero percent lands on the -80 dB floor.
        Assert.Equal(db, AudioMixer.PercentToDecibels(percent), 3);
        Assert.Equal(percent, AudioMixer.DecibelsToPercent(db), 3);
    }

    [Theory]
    [InlineData(-5f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(250f, 0f)]
    public void A_percent_outside_the_slider_is_held_to_its_ends(float percent, float db) =>
        Assert.Equal(db, AudioMixer.PercentToDecibels(percent), 3);

    /// <summary>
    /// A level of 6 dB is a gain of about 2, whose square root would read as some 141 percent, so
    /// the result is held at 100.
    /// </summary>
    [Fact]
    public void An_old_louder_than_made_master_volume_shows_as_the_top_of_the_slider() =>
        Assert.Equal(100f, AudioMixer.DecibelsToPercent(6f));

    [Theory]
    [InlineData(AudioChannel.Effects, AudioMixer.EffectsVolumeParameter)]
    [InlineData(AudioChannel.Music, AudioMixer.MusicVolumeParameter)]
    [InlineData(AudioChannel.Voice, AudioMixer.VoiceVolumeParameter)]
    public void Each_channel_answers_its_own_volume_and_the_master_one_and_a_source_without_a_group_plays_as_an_effect(
        AudioChannel channel, string parameter)
    {
        using var f = new AudioFixture();
        AudioMixer master = f.Audio.MasterMixer;
        AudioSource routed = f.Source("routed", AudioFixture.Flat("a", 1f));
        // Effects is left without a group on purpose: that case proves an unrouted source obeys
        // the effects volume.
        if (channel != AudioChannel.Effects) routed.outputAudioMixerGroup = f.Audio.ChannelGroup(channel);
        Assert.Equal("Master/" + channel, f.Audio.ChannelGroup(channel).path);

        // Every other channel turned right down: only its own volume and the master's reach the source.
        foreach (string p in new[] { AudioMixer.EffectsVolumeParameter, AudioMixer.MusicVolumeParameter, AudioMixer.VoiceVolumeParameter })
            Assert.True(master.SetFloat(p, p == parameter ? -6.0206f : -80f));
        // Channel and master each halve the gain, giving 0.25. If another channel's -80 dB also
        // applied, the result would be 0.
        master.SetFloat(AudioMixer.VolumeParameter, -6.0206f);
        routed.Play();
        f.Frames(1);

        Assert.Equal(0.25f, f.Audio.GetRecords()[^1].Gain, 3);
    }

    [Fact]
    public void Groups_of_another_mixer_cannot_be_adopted()
    {
        using var log = new LogCapture();
        var a = new AudioMixer("A");
        var b = new AudioMixer("B");
        AudioMixerGroup g = a.AddGroup("Sfx", b.master);
        // A parent from another mixer is replaced by the mixer's own master group, so the new
        // group still has a valid route.
        Assert.Same(a.master, g.parent);
        a.ExposeVolume("X", b.master);
        Assert.False(a.GetFloat("X", out _));
        // One error each for the foreign parent and the foreign group to expose; the failed
        // GetFloat adds none.
        Assert.Equal(2, log.Count("[error]"));
    }
}
