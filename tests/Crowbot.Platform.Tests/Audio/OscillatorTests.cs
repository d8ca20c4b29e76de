/*
 * Checks the oscillators and pitch sweeps by ear-like measurement: a signal is built, Synth.Render
 * samples it into a float array, and SignalMeasure reads frequency or duty from the result.
 * Frequencies come from upward zero crossings inside a time window, so the windows are chosen to
 * sit where the expected pitch is known. The tolerances leave room for sampling and for partial
 * cycles at the window edges.
 */
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class OscillatorTests
{
    private const int Rate = Synth.DefaultSampleRate;

    public static TheoryData<string, float> Waves() => new()
    {
        { "sine", 110f }, { "sine", 440f }, { "sine", 3000f },
        { "square", 220f }, { "square", 1760f },
        { "saw", 220f }, { "saw", 1000f },
        { "triangle", 330f }, { "triangle", 2000f },
    };

    /// <summary>
    /// Any name without its own arm is built as a triangle, so a new wave in Waves needs an arm
    /// here or it silently tests the wrong oscillator.
    /// </summary>
    private static Signal Make(string wave, Signal frequency) => wave switch
    {
        "sine" => Osc.Sine(frequency),
        "square" => Osc.Square(frequency),
        "saw" => Osc.Saw(frequency),
        _ => Osc.Triangle(frequency),
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void Every_waveform_runs_at_the_asked_frequency_and_stays_in_range(string wave, float hz)
    {
        float[] pcm = Synth.Render(1f, Make(wave, hz));

        Assert.Equal(Rate, pcm.Length);
        // Half a percent either way: 440 Hz must measure between 437.8 and 442.2 Hz.
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate), hz * 0.995f, hz * 1.005f);
        // PolyBLEP may overshoot a little at the edges, never far.
        Assert.InRange(Synth.Render(1f, Make(wave, hz)).Max(), 0.9f, 1.1f);
        Assert.InRange(pcm.Min(), -1.1f, -0.9f);
    }

    [Theory]
    [InlineData("sine")]
    [InlineData("saw")]
    [InlineData("triangle")]
    public void Smooth_waves_start_at_zero_so_sounds_do_not_click(string wave)
    {
        float[] pcm = Synth.Render(0.01f, Make(wave, 440f));
        Assert.Equal(0f, pcm[0], 3);
        Assert.True(pcm[1] > 0f, "the wave rises from zero");
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void Square_spends_its_pulse_width_high(float width)
    {
        // At 100 Hz one second holds 100 periods, so the share of positive samples settles on the
        // width: 0.125 must measure 0.115 to 0.135.
        float[] pcm = Synth.Render(1f, Osc.Square(100f, width));
        Assert.InRange(SignalMeasure.PositiveFraction(pcm), width - 0.01f, width + 0.01f);
    }

    [Fact]
    public void Linear_sweep_moves_the_pitch_from_start_to_end()
    {
        float[] pcm = Synth.Render(1f, Osc.Sine(Sweep.Linear(200f, 1000f)));

        // The sweep gives 200 + 800t Hz, so the averages of the three windows are about 220, 600
        // and 980 Hz.
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0f, 0.05f), 190f, 230f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.475f, 0.525f), 570f, 630f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.95f, 1f), 960f, 1010f);
    }

    [Fact]
    public void Exponential_sweep_passes_the_geometric_middle_halfway_and_then_holds()
    {
        // 0.5 s glide inside a 1 s sound: the second half holds the end pitch.
        float[] pcm = Synth.Render(1f, Osc.Sine(Sweep.Exp(100f, 1600f, 0.5f)));

        // The glide is halfway at 0.25 s, where the pitch is sqrt(100 * 1600) = 400 Hz; a linear
        // glide would already be at 850 Hz.
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.24f, 0.26f), 360f, 440f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.6f, 1f), 1595f, 1605f);
    }

    [Fact]
    public void Steps_sweep_plays_an_arpeggio_and_holds_the_last_note()
    {
        float[] pcm = Synth.Render(0.4f, Osc.Square(Sweep.Steps(0.1f, 500f, 1000f, 2000f)));

        // Notes change at 0.1 s and 0.2 s. The windows stop 10 ms short of each change so no
        // reading mixes two pitches.
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.01f, 0.09f), 490f, 510f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.11f, 0.19f), 990f, 1010f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.21f, 0.4f), 1990f, 2010f);
    }

    [Fact]
    public void Vibrato_through_signal_arithmetic_wobbles_around_the_centre()
    {
        float[] pcm = Synth.Render(1f, Osc.Sine(440 + Osc.Sine(2f) * 40f));

        // The 2 Hz modulator has a 0.5 s period, with its top at 0.125 s and its bottom at 0.375
        // s. Averaged over these windows the pitch is near 474 and then 406 Hz.
        float rising = SignalMeasure.Frequency(pcm, Rate, 0.05f, 0.20f);   // modulator near its top
        float falling = SignalMeasure.Frequency(pcm, Rate, 0.30f, 0.45f);  // modulator near its bottom
        Assert.True(rising > 460f && falling < 420f, $"{rising} Hz then {falling} Hz");
        // One second holds two whole modulator periods, so the wobble averages out to the centre.
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate), 430f, 450f);
    }

    [Fact]
    public void Above_nyquist_the_oscillator_does_not_blow_up()
    {
        float[] pcm = Synth.Render(0.1f, Osc.Saw(60000f) + Osc.Square(float.PositiveInfinity));
        // Two waves that may each overshoot to about 1.1 add up to 2.2, which stays under the
        // limit.
        Assert.All(pcm, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 2.5f));
    }
}
