/*
 * Checks how decibel settings on mixers and their groups become gain in the mixed sound. Tests
 * that need sound build an AudioFixture, route flat clips through groups, run frames and read
 * OutputPeak; with flat clips the peak is the sum of clip levels times the gains along their
 * routes. The others work on bare AudioMixer objects and look at returned values, clamping and log
 * lines. A volume set before Play is in force in the first frame, while a change to a playing
 * sound needs two.
 */
using Crowbot.Platform.Audio;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The bottom of the range means true silence: -80 dB is expected to give 0, not the 0.0001
    /// that 10^(-80/20) would yield.
    /// </summary>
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
        AudioMixerGroup music = master.AddGroup("Music");
        var other = new AudioMixer("Game");

        // The three levels differ, so a source that missed the master gain would shift the sum by
        // a recognisable amount. Together they make 0.4375, or 0.04375 at -20 dB.
        AudioSource plain = f.Source("plain", AudioFixture.Flat("a", 1f, 0.25f));
        AudioSource grouped = f.Source("grouped", AudioFixture.Flat("b", 1f, 0.125f));
        grouped.outputAudioMixerGroup = music;
        AudioSource elsewhere = f.Source("elsewhere", AudioFixture.Flat("c", 1f, 0.0625f));
        // The second mixer is given no output of its own, yet its source is still expected to
        // follow the master volume.
        elsewhere.outputAudioMixerGroup = other.master;

        Assert.True(master.SetFloat("Volume", db));
        plain.Play();
        grouped.Play();
        elsewhere.Play();
        f.Frames(1);

        Assert.Equal((0.25f + 0.125f + 0.0625f) * gain, f.Audio.OutputPeak, 1e-4f);
        // Record 0 belongs to the source played first. Its Gain is the routing gain without the
        // clip level of 0.25.
        Assert.Equal(gain, f.Audio.GetRecord(0).Gain, 1e-4f);
    }

    [Fact]
    public void Group_volumes_multiply_along_the_route()
    {
        using var f = new AudioFixture();
        AudioMixer master = f.Audio.MasterMixer;
        AudioMixerGroup music = master.AddGroup("Music");
        AudioMixerGroup drums = master.AddGroup("Drums", music);
        master.ExposeVolume("MusicVolume", music);
        master.ExposeVolume("DrumsVolume", drums);
        AudioSource s = f.Source(clip: AudioFixture.Flat("beat", 1f));
        s.outputAudioMixerGroup = drums;

        // The factors are 0.5, 0.5 and 2, so the product is 0.5. Leaving out the master or Music
        // would give 1, and leaving out Drums 0.25.
        master.SetFloat("Volume", -6.0206f);
        master.SetFloat("MusicVolume", -6.0206f);
        master.SetFloat("DrumsVolume", 6.0206f);
        s.Play();
        f.Frames(1);

        Assert.Equal(0.5f, f.Audio.OutputPeak, 3);
        Assert.Equal("Master/Music/Drums", drums.path);
        // The search looks at the whole path, so Drums matches through its parent's name.
        Assert.Equal(new[] { music, drums }, master.FindMatchingGroups("Music"));
    }

    [Fact]
    public void A_volume_change_reaches_sounds_already_playing()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("bgm", 2f), loop: true);
        s.Play();
        f.Frames(1);
        Assert.Equal(1f, f.Audio.OutputPeak, 4);

        AudioMixer.Master.SetFloat("Volume", -80f);
        // Two frames let the gain finish moving before an exact 0 is expected.
        f.Frames(2);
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
        ui.outputAudioMixerGroup = uiBus;
        f.Audio.MasterMixer.ExposeVolume("UIVolume", uiBus);
        AudioSource s = f.Source(clip: AudioFixture.Flat("click", 1f));
        // The route runs from the UI mixer into uiBus, where -20 dB gives the 0.1.
        s.outputAudioMixerGroup = ui.master;

        f.Audio.MasterMixer.SetFloat("UIVolume", -20f);
        s.Play();
        f.Frames(1);
        Assert.Equal(0.1f, f.Audio.OutputPeak, 4);

        // A loop in the routing is cut off instead of hanging the frame.
        uiBus.audioMixer.outputAudioMixerGroup = ui.master;
        // The master mixer now feeds the UI mixer, which feeds uiBus inside the master again.
        f.Frames(1);
        Assert.True(float.IsFinite(f.Audio.OutputPeak));
    }

    /// <summary>
    /// Infinity is clamped like any other out-of-range number, unlike NaN, which SetFloat refuses.
    /// </summary>
    [Theory]
    [InlineData(-3f, -3f)]
    [InlineData(-80f, -80f)]
    [InlineData(-500f, -80f)]
    [InlineData(99f, 20f)]
    [InlineData(float.NegativeInfinity, -80f)]
    public void Exposed_volume_reads_back_clamped_to_the_mixer_range(float set, float read)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("Volume", set));
        Assert.True(mixer.GetFloat("Volume", out float value));
        Assert.Equal(read, value);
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

        Assert.False(mixer.SetFloat("Volum", 0f));
        Assert.False(mixer.SetFloat("Volum", 0f));
        // A failed read returns false and leaves 0 in the out value, without a second warning for
        // the same name.
        Assert.False(mixer.GetFloat("Volum", out float v));
        Assert.Equal(0f, v);
        Assert.False(mixer.SetFloat("Volume", float.NaN));
        Assert.False(mixer.SetFloat(null!, 1f));
        Assert.False(mixer.ClearFloat("nope"));
        mixer.GetFloat("Volume", out v);

        // The refused NaN must leave the earlier -10 dB in place.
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
        Assert.Equal(db, AudioMixer.GainToDecibels(gain), 3);
    }

    [Fact]
    public void Groups_of_another_mixer_cannot_be_adopted()
    {
        using var log = new LogCapture();
        var a = new AudioMixer("A");
        var b = new AudioMixer("B");
        AudioMixerGroup g = a.AddGroup("Sfx", b.master);
        // A foreign parent is replaced by the mixer's own master group, so the new group still has
        // a valid route.
        Assert.Same(a.master, g.parent);
        a.ExposeVolume("X", b.master);
        Assert.False(a.GetFloat("X", out _));
        Assert.Equal(2, log.Count("[error]"));
    }
}
