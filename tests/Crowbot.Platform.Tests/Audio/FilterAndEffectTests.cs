/*
 * Checks filters, effects and signal arithmetic by rendering short recipes and measuring the
 * samples. The filter tests go through Gain, which calls Apply to build the chosen filter and
 * compares its output with the untreated tone. The other tests use constants, clicks or seeded
 * noise, whose expected values can be worked out by hand.
 */
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class FilterAndEffectTests
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows name a filter with this enum and
    /// Apply builds the signal.
    /// </summary>
    public enum Kind
    {
        /// <summary>
        /// The two one-pole kinds have no resonance, so Apply drops q for them.
        /// </summary>
        OnePoleLow,
        OnePoleHigh,
        Low,
        High,
        Band,
        Notch,
    }

    private static Signal Apply(Kind kind, Signal input, float cutoff, float q) => kind switch
    {
        Kind.OnePoleLow => input.LowPass(cutoff),
        Kind.OnePoleHigh => input.HighPass(cutoff),
        Kind.Low => input.Filter(FilterMode.LowPass, cutoff, q),
        Kind.High => input.Filter(FilterMode.HighPass, cutoff, q),
        Kind.Band => input.BandPass(cutoff, q),
        _ => input.Filter(FilterMode.Notch, cutoff, q),
    };

    // Gain measured on a steady sine after the filter has settled.
    private static float Gain(Kind kind, float cutoff, float tone, float q = 0.707f)
    {
        // Both renders use the same tone, so dividing their RMS values cancels the sine's own
        // level and leaves the filter's linear gain.
        float[] dry = Synth.Render(0.5f, Osc.Sine(tone));
        float[] wet = Synth.Render(0.5f, Apply(kind, Osc.Sine(tone), cutoff, q));
        int from = Rate / 5;
        return SignalMeasure.Rms(wet, from) / SignalMeasure.Rms(dry, from);
    }

    /// <summary>
    /// The last two numbers of each row bound a linear gain: -3 dB is about 0.707, -20 dB is 0.1
    /// and -40 dB is 0.01.
    /// </summary>
    [Theory]
    // one pole: -3 dB at the cutoff, about -20 dB a decade away
    [InlineData(Kind.OnePoleLow, 500f, 50f, 0.97f, 1.01f)]
    [InlineData(Kind.OnePoleLow, 500f, 500f, 0.66f, 0.75f)]
    [InlineData(Kind.OnePoleLow, 500f, 5000f, 0.08f, 0.13f)]
    [InlineData(Kind.OnePoleHigh, 500f, 5000f, 0.95f, 1.01f)]
    [InlineData(Kind.OnePoleHigh, 500f, 50f, 0.08f, 0.13f)]
    // two poles: -3 dB at the cutoff with q 0.707, about -40 dB a decade away
    [InlineData(Kind.Low, 1000f, 100f, 0.98f, 1.01f)]
    [InlineData(Kind.Low, 1000f, 1000f, 0.68f, 0.74f)]
    [InlineData(Kind.Low, 1000f, 10000f, 0.0f, 0.02f)]
    [InlineData(Kind.High, 1000f, 10000f, 0.98f, 1.01f)]
    [InlineData(Kind.High, 1000f, 100f, 0.0f, 0.02f)]
    [InlineData(Kind.Band, 1000f, 1000f, 0.97f, 1.01f)]
    [InlineData(Kind.Band, 1000f, 8000f, 0.0f, 0.2f)]
    [InlineData(Kind.Band, 1000f, 125f, 0.0f, 0.2f)]
    [InlineData(Kind.Notch, 1000f, 1000f, 0.0f, 0.05f)]
    [InlineData(Kind.Notch, 1000f, 8000f, 0.9f, 1.01f)]
    public void Filters_pass_and_cut_where_they_should(Kind kind, float cutoff, float tone, float min, float max)
    {
        Assert.InRange(Gain(kind, cutoff, tone), min, max);
    }

    [Fact]
    public void Resonance_boosts_the_cutoff_and_narrows_the_band()
    {
        // At its cutoff a two-pole low-pass has a gain of about q, hence 8 give or take 1. For the
        // band-pass at 1.5 times its centre, theory gives about 0.15 with q 8 against 0.77 with q
        // 1, well under a third.
        Assert.InRange(Gain(Kind.Low, 1000f, 1000f, q: 8f), 7f, 9f);
        Assert.True(Gain(Kind.Band, 1000f, 1500f, q: 8f) < Gain(Kind.Band, 1000f, 1500f, q: 1f) / 3f);
    }

    [Fact]
    public void A_swept_cutoff_darkens_the_sound_over_time()
    {
        float[] pcm = Synth.Render(1f, Noise.White().ResonantLowPass(Sweep.Exp(8000f, 200f), 1f));
        // Compares the first and last tenths of a second. The noise source is steady, so the drop
        // in level comes from the falling cutoff.
        float early = SignalMeasure.Rms(pcm, 0, Rate / 10);
        float late = SignalMeasure.Rms(pcm, Rate * 9 / 10, Rate);
        Assert.True(late < early * 0.4f, $"{early} then {late}");
    }

    [Fact]
    public void Soft_clip_stays_inside_full_scale_and_is_nearly_linear_when_quiet()
    {
        // The unclipped render proves that the input really goes far past full scale, so the
        // bounds on the clipped one test the clipper.
        float[] loud = Synth.Render(0.1f, Osc.Sine(200f) * 10f);
        float[] clipped = Synth.Render(0.1f, (Osc.Sine(200f) * 10f).SoftClip());
        float[] quiet = Synth.Render(0.1f, (Osc.Sine(200f) * 0.05f).SoftClip());

        Assert.All(clipped, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clipped.Max() > 0.99f);
        Assert.True(loud.Max() > 9f);
        Assert.InRange(quiet.Max(), 0.0495f, 0.05f);
    }

    [Fact]
    public void Echo_repeats_an_impulse_at_its_delay_with_feedback()
    {
        // One sample click at the start.
        Signal click = Env.Gate(0f, 0.5f / Rate);
        // The gate closes half a sample in, so only sample 0 is open. The first repeat is scaled
        // by mix to 0.8, and each later one is halved by feedback: 0.4, then 0.2.
        float[] pcm = Synth.Render(1f, click.Echo(0.25f, feedback: 0.5f, mix: 0.8f));
        int d = Rate / 4;

        Assert.Equal(1f, pcm[0]);
        Assert.Equal(0.8f, pcm[d], 4);
        Assert.Equal(0.4f, pcm[2 * d], 4);
        Assert.Equal(0.2f, pcm[3 * d], 4);
        Assert.Equal(0f, pcm[d + 1]);
        Assert.Equal(0f, pcm[d / 2]);
    }

    [Fact]
    public void After_delays_a_layer_and_keeps_earlier_layers()
    {
        float[] pcm = Synth.Render(0.2f, Synth.Mix(Env.Gate(0f, 1f) * 0.25f, (Env.Gate(0f, 1f) * 0.5f).After(0.1f)));

        // At 0.05 s only the undelayed layer sounds; at 0.15 s the delayed one has joined it, 0.25
        // + 0.5 = 0.75.
        Assert.Equal(0.25f, pcm[Rate / 20]);
        Assert.Equal(0.75f, pcm[Rate * 3 / 20]);
    }

    [Fact]
    public void Gains_and_arithmetic_combine_as_written()
    {
        // (0.5 + 0.25) * 2 - 1 = 0.5 at every sample.
        float[] pcm = Synth.Render(0.01f, (Synth.Fn(_ => 0.5f) + 0.25f) * 2f - 1f);
        Assert.All(pcm, s => Assert.Equal(0.5f, s, 5));
        Assert.Equal(0.5f, Synth.Render(0.01f, ((Signal)1f).GainDb(-6.0206f))[0], 3);
        // The cast comes first so that the minus is the Signal operator and not plain float
        // negation.
        Assert.Equal(-0.25f, Synth.Render(0.01f, -(Signal)0.25f)[0], 5);
    }

    [Fact]
    public void A_signal_used_twice_in_a_recipe_is_computed_once_per_sample()
    {
        // Both instances appear twice in the second recipe. If each use drew its own noise value,
        // the two products would differ and the sum would not be double the single render.
        Signal env = Env.Decay(0.1f);
        Signal noise = Noise.White(7);
        float[] single = Synth.Render(0.1f, Noise.White(7) * Env.Decay(0.1f));
        float[] twice = Synth.Render(0.1f, noise * env + noise * env);

        for (int i = 0; i < single.Length; i++)
        {
            Assert.Equal(2f * single[i], twice[i], 5);
        }
    }

    [Fact]
    public void A_recipe_renders_the_same_every_time()
    {
        Signal recipe = (Noise.Pink(3).BandPass(900f, 2f) + Osc.Saw(Sweep.Exp(300f, 90f))).Echo(0.05f) * Env.Decay(0.3f);
        // Rendering the same recipe object twice shows that noise, filter, oscillator and echo
        // state start afresh each time. The comparison is exact, with no tolerance.
        Assert.Equal(Synth.Render(0.3f, recipe), Synth.Render(0.3f, recipe));
    }
}
