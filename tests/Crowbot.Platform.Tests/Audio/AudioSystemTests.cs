/*
 * Exercises the audio system through a headless fixture, and the voice mixer on its own. The
 * fixture tests start sounds on sources, advance time with Frames or EndFrame, then read counters
 * and peaks from f.Audio. The last two tests construct a VoiceMixer, fill small blocks with Mix
 * and compare samples; there the fixture only supplies the owning source.
 */
using Crowbot.Platform.Audio;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class AudioSystemTests
{
    [Fact]
    public void The_headless_host_runs_on_the_silent_output_at_the_frame_pace()
    {
        using var f = new AudioFixture();
        Assert.False(f.Audio.IsDeviceOpen);
        Assert.Equal("silent", f.Audio.OutputName);
        // At 60 frames a second, 120 frames make 2.0 seconds of mixed sound.
        f.Frames(120);
        Assert.Equal(2.0, f.Audio.MixedSeconds, 3);
    }

    [Fact]
    public void Records_keep_the_latest_starts_oldest_first()
    {
        using var f = new AudioFixture();
        AudioSource s = f.Source();
        // Ten starts more than the record holds, so c0 to c9 fall out and c10 moves to index 0.
        var clips = new AudioClip[AudioSystem.RecordCapacity + 10];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = AudioClip.Create("c" + i, new float[10]);
            s.PlayOneShot(clips[i]);
        }

        Assert.Equal(clips.Length, f.Audio.PlayCount);
        Assert.Equal(AudioSystem.RecordCapacity, f.Audio.RecordCount);
        Assert.Equal("c10", f.Audio.GetRecord(0).ClipName);
        Assert.Equal("c" + (clips.Length - 1), f.Audio.GetRecords()[^1].ClipName);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Audio.GetRecord(AudioSystem.RecordCapacity));
        f.Audio.ClearRecords();
        Assert.Equal(0, f.Audio.RecordCount);
    }

    [Fact]
    public void More_voices_than_the_pool_cut_the_oldest_with_one_warning()
    {
        using var f = new AudioFixture();
        using var log = new LogCapture();
        AudioSource s = f.Source();
        // Each voice adds a constant 0.01, so the output peak shows how many voices were really
        // summed.
        AudioClip clip = AudioFixture.Flat("shot", 1f, 0.01f);
        for (int i = 0; i < VoiceMixer.Capacity + 5; i++)
        {
            s.PlayOneShot(clip);
        }
        f.Frames(1);

        Assert.Equal(VoiceMixer.Capacity, f.Audio.ActiveVoiceCount);
        Assert.Equal(VoiceMixer.Capacity * 0.01f, f.Audio.OutputPeak, 3);
        Assert.Equal(1, log.Count("sounds at once"));
    }

    [Fact]
    public void Playing_and_mixing_allocate_nothing_once_warm()
    {
        using var f = new AudioFixture();
        AudioSource music = f.Source("music", AudioFixture.Flat("bgm", 1f), loop: true);
        AudioSource sfx = f.Source("sfx");
        AudioClip click = AudioFixture.Flat("click", 0.05f);
        music.Play();
        sfx.PlayOneShot(click);
        f.Frames(1); // also sets the frame time the end-of-frame pass mixes

        void Mix200()
        {
            for (int i = 0; i < 200; i++)
            {
                if (i % 10 == 0)
                {
                    sfx.PlayOneShot(click);
                    // Here i is a multiple of 10, so i % 20 is 0 or 10 and the volume alternates
                    // between 0.5 and 0.6. That keeps gain changes inside the measured work.
                    music.volume = 0.5f + (i % 20) * 0.01f;
                }
                _ = music.isPlaying;
                _ = music.time;
                f.Audio.EndFrame();
            }
        }

        // One pass to warm every path (first calls, growing pools), then the measured pass.
        Mix200();
        double mixedBefore = f.Audio.MixedSeconds;
        // This counter covers the current thread only, and the difference is taken before any
        // assertion runs, so allocations by the assertions are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Mix200();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200 / 60.0, f.Audio.MixedSeconds - mixedBefore, 3);
        Assert.True(f.Audio.OutputPeak > 0.4f);
    }

    [Fact]
    public void A_gain_change_glides_across_one_block_instead_of_jumping()
    {
        var mixer = new VoiceMixer(44100);
        using var f = new AudioFixture();
        AudioSource owner = f.Source();
        AudioClip clip = AudioFixture.Flat("dc", 1f);
        VoiceHandle h = mixer.Start(owner, clip, oneShot: false, 1f, 0.0, gain: 1f, rate: 1.0);
        var block = new float[100];
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(1f, s));

        // The new gain takes effect during the next Mix, falling linearly over its 100 samples: 1
        // at index 0, 0.5 at index 50 and about 0.01 at index 99. The block after that is silent,
        // yet the voice stays active.
        mixer[h.Slot].Gain = 0f;
        mixer.Mix(block);
        Assert.Equal(1f, block[0]);
        Assert.Equal(0.5f, block[50], 4);
        Assert.True(block[99] < 0.02f);
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        Assert.True(mixer.IsActive(h));
    }

    [Fact]
    public void Resampling_interpolates_between_samples()
    {
        var mixer = new VoiceMixer(44100);
        using var f = new AudioFixture();
        AudioClip ramp = AudioClip.Create("ramp", new float[] { 0f, 1f, 0f, -1f }, 22050);
        // A rate of 0.5 moves half a source sample per output sample, so odd outputs are
        // midpoints. The four samples last eight outputs, the eighth fading from -1 towards 0, and
        // then the voice ends.
        mixer.Start(f.Source(), ramp, oneShot: true, 1f, 0.0, gain: 1f, rate: 0.5);
        var block = new float[10];
        mixer.Mix(block);

        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f, 0f, -0.5f, -1f, -0.5f, 0f, 0f }, block);
        Assert.Equal(0, mixer.ActiveCount);
    }
}
