/*
 * Checks noise sources by statistics, since single samples cannot be predicted. The tests render
 * one second of sound, then compare seeds, mean, RMS, treble share or the number of value changes.
 */
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class NoiseTests
{
    private const int Rate = Synth.DefaultSampleRate;

    [Theory]
    [InlineData("white")]
    [InlineData("pink")]
    public void Noise_is_centred_bounded_and_seeded(string color)
    {
        Signal Make(int seed) => color == "white" ? Noise.White(seed) : Noise.Pink(seed);
        float[] a = Synth.Render(1f, Make(1));
        float[] b = Synth.Render(1f, Make(1));
        float[] c = Synth.Render(1f, Make(2));

        // Compares whole arrays exactly: equal seeds must repeat every sample, while another seed
        // must differ somewhere.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // Pink noise wanders slowly, so its one-second mean strays further from zero.
        float drift = color == "white" ? 0.02f : 0.15f;
        Assert.InRange(a.Average(), -drift, drift);
        Assert.InRange(SignalMeasure.Rms(a), 0.05f, 0.7f);
    }

    [Fact]
    public void Pink_noise_carries_less_treble_than_white()
    {
        float Treble(Signal s)
        {
            float[] all = Synth.Render(1f, s);
            float[] high = Synth.Render(1f, s.Filter(FilterMode.HighPass, 5000f));
            // Dividing by the full RMS removes overall loudness, so white and pink are compared by
            // spectrum alone.
            return SignalMeasure.Rms(high) / SignalMeasure.Rms(all);
        }

        float white = Treble(Noise.White());
        float pink = Treble(Noise.Pink());
        Assert.True(white > 0.7f, $"white {white}");
        Assert.True(pink < white * 0.6f, $"pink {pink} white {white}");
    }

    [Fact]
    public void Stepped_noise_changes_value_at_its_rate()
    {
        float[] pcm = Synth.Render(1f, Noise.Stepped(50f));
        int changes = 0;
        for (int i = 1; i < pcm.Length; i++)
        {
            if (pcm[i] != pcm[i - 1])
            {
                changes++;
            }
        }
        // Fifty held values in one second have 49 boundaries; the range allows one either way.
        Assert.InRange(changes, 48, 50);
    }
}
