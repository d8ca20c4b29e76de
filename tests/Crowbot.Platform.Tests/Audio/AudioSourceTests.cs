/*
 * Checks what an audio source does over its life: starting, pausing, looping, ending, overlapping
 * one-shots, live settings, bad input and fading with distance. A typical test makes a source in
 * an AudioFixture, calls it, steps time with Frames and then reads the source's state, OutputPeak,
 * ActiveVoiceCount or the play records. Expected times follow from the fixture's frame of 1/60 s,
 * so 0.5 s is 30 frames, and expected peaks follow from flat clips, whose level shows the gain
 * directly. Tests that count log lines open their LogCapture before the calls that should log.
 */
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Play_sounds_until_the_clip_ends()
    {
        using var f = new AudioFixture();
        // 0.5 s is exactly 30 frames at 60 fps.
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 0.5f));
        Assert.False(s.isPlaying);

        s.Play();
        Assert.True(s.isPlaying);
        // Stopping one frame short pins the end to an exact frame, so a clip that ends early fails
        // here and one that ends late fails after the next frame.
        f.Frames(29);
        Assert.True(s.isPlaying);
        Assert.Equal(29f / 60f, s.time, 3);
        f.Frames(1);
        Assert.False(s.isPlaying);
        // Running out rewinds the source: time reads 0, not the clip length.
        Assert.Equal(0f, s.time);
        Assert.Equal(0, f.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_time()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("loop", 0.5f), loop: true);
        s.Play();
        f.Frames(200);

        Assert.True(s.isPlaying);
        // 200 frames are 3.333 s, which is six full passes and 20 frames, so the time should be
        // 0.333 s.
        Assert.Equal((200f / 60f) % 0.5f, s.time, 3);
        Assert.Equal(1f, f.Audio.OutputPeak, 4);

        s.loop = false; // lets the current pass finish
        // Ten frames of the current pass remain, so 30 are more than enough for it to run out.
        f.Frames(30);
        Assert.False(s.isPlaying);
    }

    public enum Step
    {
        Stop,
        Pause,
        UnPause,
        Play,
        Frames10,
    }

    /// <summary>
    /// The six lead-in frames put the source at 0.1 s. Pause holds that position and paused frames
    /// add nothing, so UnPause and ten frames give 0.1 + 0.167 s. Play on a source that is already
    /// playing starts over: 0.1 s grows to 0.267 s, Play returns it to 0, and ten more frames leave
    /// 0.167 s.
    /// </summary>
    public static TheoryData<Step[], bool, float> StateSequences() => new()
    {
        // steps after Play() and 6 frames, then: playing?, time
        { new[] { Step.Stop }, false, 0f },
        { new[] { Step.Pause }, false, 0.1f },
        { new[] { Step.Pause, Step.Frames10 }, false, 0.1f },
        { new[] { Step.Pause, Step.Frames10, Step.UnPause, Step.Frames10 }, true, 0.1f + 10f / 60f },
        { new[] { Step.Play }, true, 0f },
        { new[] { Step.Frames10, Step.Play, Step.Frames10 }, true, 10f / 60f },
        { new[] { Step.Stop, Step.Frames10 }, false, 0f },
        { new[] { Step.Stop, Step.Play, Step.Frames10 }, true, 10f / 60f },
    };

    [Theory]
    [MemberData(nameof(StateSequences))]
    public void Stop_pause_and_play_change_state_as_expected(Step[] steps, bool playing, float time)
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 2f));
        s.Play();
        f.Frames(6);
        foreach (Step step in steps)
        {
            switch (step)
            {
                case Step.Stop: s.Stop(); break;
                case Step.Pause: s.Pause(); break;
                case Step.UnPause: s.UnPause(); break;
                case Step.Play: s.Play(); break;
                default: f.Frames(10); break;
            }
        }
        Assert.Equal(playing, s.isPlaying);
        Assert.Equal(time, s.time, 3);
    }

    [Fact]
    public void PlayOneShot_overlaps_the_clip_and_other_one_shots()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("music", 2f, 0.5f), loop: true);
        AudioClip click = AudioFixture.Flat("click", 0.25f, 0.25f);
        s.Play();
        f.Frames(1);
        s.PlayOneShot(click);
        f.Frames(1);
        s.PlayOneShot(click, 0.4f);
        f.Frames(1);

        Assert.Equal(3, f.Audio.ActiveVoiceCount);
        // The second click is scaled to 0.25 * 0.4 = 0.1, so three overlapping voices add up to
        // 0.85. A one-shot that replaced another voice would lower the sum.
        Assert.Equal(0.5f + 0.25f + 0.1f, f.Audio.OutputPeak, 3);
        // Records are kept in the order the sounds were started, and the one-shot's scale is
        // stored as its Volume.
        AudioPlayRecord[] records = f.Audio.GetRecords();
        Assert.Equal(new[] { "music", "click", "click" }, records.Select(r => r.ClipName));
        Assert.Equal(new[] { false, true, true }, records.Select(r => r.OneShot));
        Assert.Equal(0.4f, records[2].Volume, 5);
        Assert.True(s.time > 0f, "the one-shots did not restart the clip");

        // The clicks end after their own length; the music goes on.
        f.Frames(15);
        // The clicks have now had 17 and 16 frames, past the 15 that 0.25 s takes, so the
        // remaining voice is the looping music.
        Assert.Equal(1, f.Audio.ActiveVoiceCount);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        using var f = new AudioFixture();
        // The source has no clip of its own, so isPlaying can be true here through the one-shot
        // alone.
        AudioSource s = f.Source();
        s.PlayOneShot(AudioFixture.Flat("blip", 0.1f));
        Assert.True(s.isPlaying);
        f.Frames(6);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_muted_source_plays_silently_and_its_time_advances()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("bgm", 2f));
        s.mute = true;
        s.Play();
        s.PlayOneShot(AudioFixture.Flat("pickup", 1f));
        f.Frames(30);

        // Muting takes away the level but not the voice: both sounds go on using up their clips.
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
        Assert.Equal(0f, f.Audio.OutputPeak);
        // Record 0 is the clip started by Play, so the one-shot is record 1.
        AudioPlayRecord oneShot = f.Audio.GetRecord(1);
        Assert.Equal("pickup", oneShot.ClipName);
        Assert.True(oneShot.Muted);
        Assert.False(oneShot.Audible);

        s.mute = false;
        f.Frames(2);
        // Both flat clips are back at level 1, and the peak of 2 shows that OutputPeak is not
        // limited to 1. The first frame after unmuting may still be rising, hence two frames.
        Assert.Equal(2f, f.Audio.OutputPeak, 3);
        Assert.Equal(0.5f + 2f / 60f, s.time, 3);
    }

    [Fact]
    public void Volume_and_pitch_apply_live_to_what_is_playing()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f));
        s.Play();
        f.Frames(2);
        Assert.Equal(1f, f.Audio.OutputPeak, 4);

        s.volume = 0.25f;
        f.Frames(2); // the first block glides to the new level, the second holds it
        Assert.Equal(0.25f, f.Audio.OutputPeak, 4);

        s.pitch = 2f;
        float before = s.time;
        f.Frames(6);
        // Six frames are 0.1 s of real time, and at pitch 2 they use up 0.2 s of the clip.
        Assert.Equal(before + 0.2f, s.time, 3);
    }

    /// <summary>
    /// The frame count is 60 / pitch for a clip of one second. Checking the frame before the end as
    /// well catches an error of one frame in either direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void Pitch_changes_how_long_the_clip_lasts(float pitch, int frames)
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f));
        s.pitch = pitch;
        s.Play();
        f.Frames(frames - 1);
        Assert.True(s.isPlaying);
        f.Frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_clip_at_another_sample_rate_lasts_its_own_length()
    {
        using var f = new AudioFixture();
        // The clip holds 11025 samples. Played as if they were 44100 Hz data they would last 0.25
        // s and end after 15 frames, well before the check at 29.
        AudioSource s = f.Source(clip: AudioFixture.Flat("low", 0.5f, rate: 22050));
        s.Play();
        f.Frames(29);
        Assert.True(s.isPlaying);
        f.Frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_play_starts()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f));
        s.time = 0.75f;
        Assert.Equal(0.75f, s.time);
        s.Play();
        // Starting at 0.75 s leaves 0.25 s, or 15 frames, so the source must still play after 14.
        f.Frames(14);
        Assert.True(s.isPlaying);
        f.Frames(1);
        Assert.False(s.isPlaying);

        s.Play(); // back to the start
        f.Frames(1);
        Assert.Equal(1f / 60f, s.time, 3);
        // On a playing source the new time takes effect at once, with no frame in between.
        s.time = 0.5f;
        Assert.Equal(0.5f, s.time, 3);
    }

    [Fact]
    public void Game_pause_by_time_scale_does_not_stop_sound()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("menu", 1f));
        // The time scale is static and outlives the fixture, so the finally block must restore it
        // even when an assertion fails, or later tests would run with game time stopped.
        Time.timeScale = 0f;
        try
        {
            s.Play();
            f.Frames(30);
            Assert.Equal(0.5f, s.time, 3);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    public enum Ending
    {
        DestroyObject,
        DestroyComponent,
        Deactivate,
        DeactivateParent,
        Disable,
    }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.Disable)]
    public void A_destroyed_deactivated_or_disabled_source_stops_all_its_sound(Ending ending)
    {
        using var f = new AudioFixture();
        var parent = new GameObject("parent");
        AudioSource s = f.Source(clip: AudioFixture.Flat("loop", 1f), loop: true);
        // The parent gives DeactivateParent something to act on: the source's own object stays set
        // active and is switched off through the hierarchy.
        s.transform.SetParent(parent.transform);
        s.Play();
        s.PlayOneShot(AudioFixture.Flat("shot", 1f));
        f.Frames(1);
        // One voice is the loop and one the one-shot, so the zero count below shows that both were
        // ended.
        Assert.Equal(2, f.Audio.ActiveVoiceCount);

        switch (ending)
        {
            case Ending.DestroyObject: EngineObject.Destroy(s.gameObject); break;
            case Ending.DestroyComponent: EngineObject.Destroy(s); break;
            case Ending.Deactivate: s.gameObject.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            default: s.enabled = false; break;
        }
        f.Frames(1);
        // The second frame gives a full block after the ending has taken effect, so the peak must
        // be exactly 0.
        f.Frames(1);

        Assert.Equal(0, f.Audio.ActiveVoiceCount);
        Assert.Equal(0f, f.Audio.OutputPeak);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void An_inactive_or_disabled_source_refuses_to_play_and_says_so_once()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f));
        s.gameObject.SetActive(false);
        s.Play();
        s.Play();
        s.PlayOneShot(s.clip);

        Assert.False(s.isPlaying);
        // A refused call leaves no record, and repeated calls log one line per method.
        Assert.Equal(0, f.Audio.RecordCount);
        Assert.Equal(1, log.Count("Play() refused"));
        Assert.Equal(1, log.Count("PlayOneShot() refused"));

        s.gameObject.SetActive(true);
        s.enabled = false;
        s.Play();
        // A disabled component on an active object is refused as well, so both switches matter.
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_without_a_clip_logs_once_and_plays_nothing()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();
        AudioSource s = f.Source();
        s.Play();
        s.Play();
        // A missing clip is ignored with a log line instead of an exception, and it creates
        // neither a voice nor a record.
        s.PlayOneShot(null);
        s.PlayOneShot(null);
        f.Frames(1);

        Assert.False(s.isPlaying);
        Assert.Equal(0, f.Audio.RecordCount);
        Assert.Equal(0, f.Audio.ActiveVoiceCount);
        Assert.Equal(1, log.Count("Play() on an audio source without a clip"));
        Assert.Equal(1, log.Count("PlayOneShot() without a clip"));
    }

    /// <summary>
    /// Infinities go to the nearer end of the range, while NaN, which has no nearer end, becomes
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Volume_is_clamped_to_zero_to_one(float set, float expected)
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f));
        s.volume = set;
        s.Play();
        f.Frames(1);

        Assert.Equal(expected, s.volume);
        // The peak confirms that the mix uses the same clamped value that the property reports.
        Assert.Equal(expected, f.Audio.OutputPeak, 4);
    }

    [Fact]
    public void Nan_settings_log_once_and_fall_back()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f));
        s.volume = float.NaN;
        s.volume = float.NaN;
        s.pitch = float.NaN;
        s.PlayOneShot(s.clip, float.NaN);

        // The fallbacks differ: volume drops to 0, but pitch returns to its normal 1 so that the
        // clip still advances.
        Assert.Equal(0f, s.volume);
        Assert.Equal(1f, s.pitch);
        Assert.Equal(1, log.Count("volume set to NaN"));
        Assert.Equal(1, log.Count("pitch set to NaN"));
        Assert.Equal(1, log.Count("volumeScale set to NaN"));
        s.pitch = 7f;
        Assert.Equal(3f, s.pitch);
    }

    [Fact]
    public void Play_on_awake_is_off_by_default_and_plays_when_enabled()
    {
        using var f = new AudioFixture();
        AudioSource quiet = f.Source(clip: AudioFixture.Flat("a", 1f));
        Assert.False(quiet.playOnAwake);
        Assert.False(quiet.isPlaying);

        var go = new GameObject("later");
        // The object is switched off before the component is added, so clip and playOnAwake are
        // both set by the time the source is first enabled.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = AudioFixture.Flat("b", 1f);
        s.playOnAwake = true;
        Assert.False(s.isPlaying);
        go.SetActive(true);
        // Playback begins inside SetActive itself, before any frame runs.
        Assert.True(s.isPlaying);
        go.SetActive(false);
        go.SetActive(true);
        f.Frames(3);
        // Switching the object off stops the sound, so three frames of progress show that
        // playOnAwake acts on every activation here, not just the first.
        Assert.Equal(3f / 60f, s.time, 3);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_but_not_one_shots()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("win", 1f));
        s.Play();
        s.PlayOneShot(AudioFixture.Flat("shot", 1f));
        s.clip = AudioFixture.Flat("lose", 1f);
        // The old clip's voice is gone as soon as the clip is assigned, without a frame passing;
        // the remaining voice is the one-shot.
        Assert.Equal(1, f.Audio.ActiveVoiceCount);
        s.Play();
        f.Frames(1);
        Assert.Equal(2, f.Audio.ActiveVoiceCount);
        // Records 0 and 1 are "win" and "shot", so the new clip is the third.
        Assert.Equal("lose", f.Audio.GetRecord(2).ClipName);
    }

    [Fact]
    public void A_copied_source_keeps_its_settings_but_not_the_playing_state()
    {
        using var f = new AudioFixture();
        AudioMixerGroup music = f.Audio.MasterMixer.AddGroup("Music");
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 1f), loop: true);
        s.volume = 0.3f;
        s.outputAudioMixerGroup = music;
        s.Play();

        // The copy is made while the original plays. Clip and mixer group are shared by reference,
        // but the voice stays with the original, so stopping the copy must not end it.
        AudioSource copy = EngineObject.Instantiate(s);
        Assert.Same(s.clip, copy.clip);
        Assert.Equal(0.3f, copy.volume);
        Assert.True(copy.loop);
        Assert.Same(music, copy.outputAudioMixerGroup);
        Assert.False(copy.isPlaying);
        copy.Stop();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_scene_change_silences_the_old_scene()
    {
        using var f = new AudioFixture();
        SceneManager.RegisterScene("audio-test-next", _ => { });
        // Five seconds far outlast the two frames run here, so silence can't come from the clip
        // ending.
        AudioSource s = f.Source(clip: AudioFixture.Flat("tone", 5f));
        s.Play();
        f.Frames(1);
        f.Host.LoadScene("audio-test-next");
        f.Frames(1);

        Assert.Equal(0, f.Audio.ActiveVoiceCount);
        Assert.Equal(0f, f.Audio.OutputPeak);
    }

    [Fact]
    public void Bad_clips_are_made_safe()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();
        AudioClip empty = AudioClip.Create("empty", null);
        AudioClip spiky = AudioClip.Create("spiky", new[] { 0.5f, float.NaN, float.PositiveInfinity, 0.5f }, -5);

        Assert.Equal(0, empty.samples);
        Assert.Equal(44100, spiky.frequency);
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0.5f }, spiky.pcm.ToArray());
        // The null data, the rate of -5 and the two non-finite samples account for three error
        // lines in all.
        Assert.Equal(3, log.Count("[error]"));

        AudioSource s = f.Source(clip: empty);
        s.Play();
        f.Frames(1);
        Assert.False(s.isPlaying);
        // Unlike a missing clip, an empty one is accepted and recorded; it just ends within the
        // first frame.
        Assert.Equal(1, f.Audio.RecordCount);
    }

    [Fact]
    public void Clip_data_reads_and_writes_within_bounds()
    {
        AudioClip clip = AudioClip.Create("c", new float[] { 1, 2, 3, 4 }, 8000);
        // Four samples at 8000 Hz last 4 / 8000 = 0.0005 s.
        Assert.Equal(0.0005f, clip.length);
        Assert.Equal(1, clip.channels);

        var read = new float[3];
        Assert.True(clip.GetData(read, 2));
        // Two samples remain from offset 2, and the rest of the buffer is filled with 0.
        Assert.Equal(new float[] { 3, 4, 0 }, read);
        Assert.True(clip.SetData(new float[] { 9, 9, 9 }, 3));
        // Writing at offset 3 leaves room for one value, so the other two 9s are dropped and the
        // clip does not grow.
        Assert.Equal(new float[] { 1, 2, 3, 9 }, clip.pcm.ToArray());
        // An offset equal to the sample count is already out of range.
        Assert.False(clip.GetData(read, 4));
        Assert.False(clip.SetData(read, -1));
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_from_the_listener()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source(clip: AudioFixture.Flat("engine", 1f), loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 2f;
        s.maxDistance = 50f;
        s.Play();
        f.Frames(2);
        Assert.Equal(1f, f.Audio.OutputPeak, 4); // no listener: heard fully

        var ears = new GameObject("ears").AddComponent<AudioListener>();
        float Level(float distance)
        {
            s.transform.position = new System.Numerics.Vector3(0, 0, distance);
            // Two frames let the gain settle at the new distance before the peak is read.
            f.Frames(2);
            return f.Audio.OutputPeak;
        }
        Assert.Equal(1f, Level(1f), 4);
        // Within minDistance the level is full; beyond it, it falls as minDistance / distance,
        // here 2 / 8. At 60, past maxDistance, it is 0 rather than 2 / 60.
        Assert.Equal(0.25f, Level(8f), 4);
        Assert.Equal(0f, Level(60f), 4);

        s.spatialBlend = 0.5f;
        // Half the sound ignores distance and half follows it: 0.5 * 1 + 0.5 * 0.25 = 0.625.
        Assert.Equal(0.625f, Level(8f), 4);
        ears.enabled = false;
        // A disabled listener counts as no listener, so distance stops mattering.
        Assert.Equal(1f, Level(8f), 4);
    }
}
