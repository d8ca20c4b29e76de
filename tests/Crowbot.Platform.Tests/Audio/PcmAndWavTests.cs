/*
 * Covers the way from float samples to a WAV file and back: 16-bit conversion, level and fade
 * helpers, the encoded header, the disk round trip and the refusal of bad input. Failure is
 * checked as a return value (false or an empty array), with LogCapture counting the error lines
 * where logging is expected.
 */
using System.Buffers.Binary;
using System.Text;
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class PcmAndWavTests
{
    /// <summary>
    /// The scale is 32767 in both directions, so -1 gives -32767 and not -32768. 0.5 lands on
    /// 16383.5 and rounds to 16384; infinities clip like any loud sample, while NaN becomes
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    public void Sixteen_bit_conversion_rounds_and_clips(float sample, short expected)
    {
        Assert.Equal(expected, Pcm.ToInt16(sample));
        Assert.Equal(new[] { expected }, Pcm.ToInt16(new[] { sample }));
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_silence_alone()
    {
        float[] pcm = { 0.1f, -0.4f, 0.2f };
        // The array is changed in place, which is why pcm is read afterwards without using the
        // result. The peak 0.4 must become 0.8, so every sample is doubled and keeps its sign.
        Pcm.Normalize(pcm, 0.8f);
        Assert.Equal(new[] { 0.2f, -0.8f, 0.4f }, pcm);
        // Silence has a peak of zero, so there is no gain that could reach the target; the zeros
        // must come back as zeros, not NaN.
        Assert.Equal(new[] { 0f, 0f }, Pcm.Normalize(new[] { 0f, 0f }));
        Assert.Equal(0.8f, Pcm.Peak(pcm));
        Assert.Equal(MathF.Sqrt((0.04f + 0.64f + 0.16f) / 3f), Pcm.Rms(pcm), 5);
    }

    [Fact]
    public void Fade_edges_silence_both_ends()
    {
        float[] pcm = Pcm.FadeEdges(Enumerable.Repeat(1f, 1000).ToArray(), 0.001f);
        Assert.Equal(0f, pcm[0]);
        Assert.Equal(0f, pcm[^1]);
        Assert.Equal(1f, pcm[500]);
        // At 44100 Hz a 0.001 s fade spans about 44 samples, so sample 20 is partway up the ramp
        // and sample 500 is well clear of both.
        Assert.True(pcm[20] > 0f && pcm[20] < 1f);
    }

    [Fact]
    public void Wav_header_describes_mono_16_bit_pcm()
    {
        float[] pcm = Synth.Render(0.01f, Osc.Sine(1000f));
        byte[] wav = WavFile.Encode(pcm, 44100);
        string Tag(int at) => Encoding.ASCII.GetString(wav, at, 4);
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at));
        int I16(int at) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at));

        Assert.Equal(441, pcm.Length);
        // A 44-byte header plus two bytes for each of 441 samples makes 926. The RIFF size at
        // offset 4 leaves out its own tag and size field, hence 918.
        Assert.Equal(44 + 441 * 2, wav.Length);
        Assert.Equal("RIFF", Tag(0));
        Assert.Equal(wav.Length - 8, I32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, I32(16));
        Assert.Equal(1, I16(20));      // PCM
        Assert.Equal(1, I16(22));      // mono
        Assert.Equal(44100, I32(24));
        Assert.Equal(88200, I32(28));  // bytes per second
        Assert.Equal(2, I16(32));      // bytes per frame
        Assert.Equal(16, I16(34));
        Assert.Equal("data", Tag(36));
        Assert.Equal(882, I32(40));
        // Sample 10 starts 20 bytes into the data, which shows that samples follow the header
        // directly in little-endian order.
        Assert.Equal(Pcm.ToInt16(pcm[10]), I16(44 + 20));
    }

    [Fact]
    public void Wav_file_round_trips_through_disk()
    {
        // The fresh GUID keeps parallel runs from sharing a file. Nothing here creates the folder,
        // so Write has to.
        string path = Path.Combine(Path.GetTempPath(), "crowbot-audio-tests", Guid.NewGuid() + ".wav");
        try
        {
            float[] pcm = Synth.Render(0.05f, Osc.Triangle(300f) * 0.7f, 22050);
            Assert.True(WavFile.Write(path, pcm, 22050));
            Assert.True(WavFile.TryDecode(File.ReadAllBytes(path), out float[] back, out int rate));
            Assert.Equal(22050, rate);
            Assert.Equal(pcm.Length, back.Length);
            for (int i = 0; i < pcm.Length; i++)
            {
                // Three decimals are far wider than one 16-bit step, about 0.00003, so rounding
                // passes but a wrong scale does not.
                Assert.Equal(pcm[i], back[i], 3);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Unwritable_path_and_garbage_bytes_fail_softly()
    {
        using var log = new LogCapture();
        Assert.False(WavFile.Write("/proc/crowbot-cannot-write-here/x.wav", new[] { 0f }));
        Assert.Equal(1, log.Count("[error]"));
        // These 16 bytes carry the right RIFF and WAVE tags but no format or data chunk, so
        // checking the tags alone would not be enough.
        Assert.False(WavFile.TryDecode(Encoding.ASCII.GetBytes("RIFF....WAVEjunk"), out _, out _));
        Assert.False(WavFile.TryDecode(ReadOnlySpan<byte>.Empty, out _, out _));
    }

    [Fact]
    public void Render_refuses_impossible_lengths_with_an_error()
    {
        using var log = new LogCapture();
        Assert.Empty(Synth.Render(float.NaN, Osc.Sine(440f)));
        Assert.Empty(Synth.Render(-1f, Osc.Sine(440f)));
        Assert.Empty(Synth.Render(1f, (Signal)null!));
        // One error for each refused render: NaN, a negative length and a missing signal.
        Assert.Equal(3, log.Count("[error]"));
    }
}
