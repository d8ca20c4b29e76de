/*
 * Renders three complete sounds, a coin, an explosion and a sequenced loop, and measures the
 * results. Recipes pairs each name with its expected length, and the theory turns the name back
 * into a render before checking length, loudness and tail. A separate test measures the coin's
 * pitch on both sides of its step.
 */
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

/// <summary>A few recipes written the way sound design uses the toolkit, checked as finished sounds.</summary>
public class ExampleRecipeTests
{
    private const int Rate = Synth.DefaultSampleRate;

    private static float[] Coin() => Synth.Render(0.3f,
        Osc.Square(Sweep.Steps(0.06f, Note.Frequency("B5"), Note.Frequency("E6")), 0.25f)
        * Env.Adsr(0.002f, 0.05f, 0.6f, 0.15f) * 0.5f);

    /// <summary>
    /// Clipping comes before the envelope, so the fade scales the already clipped mix and is not
    /// flattened by it.
    /// </summary>
    private static float[] Explosion() => Synth.Render(0.8f,
        (Noise.White(11).ResonantLowPass(Sweep.Exp(3000f, 120f), 1.5f) + Osc.Sine(Sweep.Exp(90f, 30f)) * 0.8f)
        .SoftClip(2f) * Env.AttackDecay(0.005f, 0.8f) * 0.7f);

    private static float[] Loop()
    {
        // The instruments ignore the held argument; their envelopes alone shape each note.
        Instrument bass = (f, held) => Osc.Triangle(f) * Env.Adsr(0.005f, 0.05f, 0.7f, 0.03f);
        Instrument kick = (f, held) => Osc.Sine(Sweep.Exp(150f, 45f, 0.12f)) * Env.Decay(0.25f);
        Instrument hat = (f, held) => Noise.White().HighPass(7000f) * Env.Decay(0.05f);
        return new Sequencer(bpm: 128, steps: 16)
            .Track(bass, "C2 - . C2 | . . G1 - | A1 - . A1 | . . G1 .", gain: 0.45f)
            .Track(kick, "x . . .", gain: 0.6f, ring: 0.25f)
            .Track(hat, ". . x .", gain: 0.25f, ring: 0.05f)
            .Render(repeats: 2);
    }

    /// <summary>
    /// The loop lasts 2 repeats of 16 steps, at four steps to a beat of 60 / 128 s, which makes
    /// 3.75 s.
    /// </summary>
    public static TheoryData<string, float> Recipes() => new()
    {
        { "coin", 0.3f },
        { "explosion", 0.8f },
        { "loop", 2 * 16 * 60f / 128f / 4f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Example_recipes_are_audible_within_full_scale_and_the_right_length(string name, float seconds)
    {
        // Any unlisted name falls through to the loop, so a new row in Recipes needs its own arm
        // here.
        float[] pcm = name switch
        {
            "coin" => Coin(),
            "explosion" => Explosion(),
            _ => Loop(),
        };

        Assert.InRange(pcm.Length, (int)(seconds * Rate) - 1, (int)(seconds * Rate) + 1);
        Assert.InRange(Pcm.Peak(pcm), 0.2f, 1f);
        // A lone click could satisfy the peak check, so the RMS floor also demands sustained
        // sound.
        Assert.True(Pcm.Rms(pcm) > 0.02f);
        // A one-shot dies away by its end; a loop may not, because it continues into its own start.
        if (name != "loop")
        {
            Assert.True(Pcm.Peak(pcm.AsSpan(pcm.Length - 200)) < 0.05f);
        }
    }

    [Fact]
    public void Coin_rises_from_its_first_note_to_its_second()
    {
        float[] pcm = Coin();
        // Both windows keep clear of the step at 0.06 s. B5 is about 988 Hz and E6 about 1319 Hz.
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.005f, 0.055f), 980f, 995f);
        Assert.InRange(SignalMeasure.Frequency(pcm, Rate, 0.07f, 0.2f), 1310f, 1325f);
    }
}
