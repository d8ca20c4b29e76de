/*
 * Renders envelopes as plain sample arrays and compares their levels at chosen times. Each test
 * passes an Env signal to Synth.Render with a sound length, then reads samples through At. The
 * length matters, because an Adsr without a gate places its release so that it finishes when the
 * sound does.
 */
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Platform.Tests.Audio;

public class EnvelopeTests
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>
    /// Rounds to the nearest sample, since truncating a float product could land one sample early.
    /// The time must stay below the rendered length, which is why the theory stops at 0.999 and not
    /// at 1.
    /// </summary>
    private static float At(float[] pcm, float seconds) => pcm[(int)Math.Round(seconds * Rate)];

    [Theory]
    // time, expected level of Adsr(0.1, 0.2, 0.5, 0.3) over a 1 s sound (released at 0.7 s)
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1.0f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(0.85f, 0.25f)]
    [InlineData(0.999f, 0.0f)]
    public void Adsr_follows_its_segments_and_releases_at_the_end_of_the_sound(float t, float level)
    {
        // The 0.3 s release starts at 1 - 0.3 = 0.7 s. At 0.2 s the decay is halfway from 1 to
        // 0.5, giving 0.75; at 0.85 s the release is halfway from 0.5 to 0, giving 0.25.
        float[] env = Synth.Render(1f, Env.Adsr(0.1f, 0.2f, 0.5f, 0.3f));
        Assert.Equal(level, At(env, t), 2);
    }

    [Fact]
    public void Adsr_released_during_its_attack_falls_from_where_it_was()
    {
        // The gate closes halfway through the 0.4 s attack, at level 0.5. The 0.2 s release falls
        // from there, passing 0.25 at 0.3 s and reaching zero at 0.4 s.
        float[] env = Synth.Render(1f, Env.Adsr(0.4f, 0.1f, 0.8f, 0.2f, gate: 0.2f));

        Assert.Equal(0.5f, At(env, 0.2f), 2);
        Assert.Equal(0.25f, At(env, 0.3f), 2);
        Assert.Equal(0f, At(env, 0.41f), 3);
        Assert.Equal(0f, At(env, 0.9f), 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void Decay_reaches_minus_sixty_db_at_its_length(float seconds)
    {
        // Rendering twice the decay time keeps the sample at its nominal end in range and lets the
        // loop check that the level never rises afterwards.
        float[] env = Synth.Render(seconds * 2f, Env.Decay(seconds));

        Assert.Equal(1f, env[0], 4);
        Assert.Equal(0.0316f, At(env, seconds / 2f), 3); // -30 dB halfway
        Assert.Equal(0.001f, At(env, seconds), 4);
        for (int i = 1; i < env.Length; i++)
        {
            Assert.True(env[i] <= env[i - 1]);
        }
    }

    [Fact]
    public void Attack_decay_rises_then_decays()
    {
        float[] env = Synth.Render(0.5f, Env.AttackDecay(0.02f, 0.3f));

        Assert.Equal(0f, env[0], 4);
        Assert.Equal(0.5f, At(env, 0.01f), 2);
        Assert.Equal(1f, At(env, 0.02f), 2);
        Assert.Equal(0.001f, At(env, 0.32f), 3);
    }

    [Fact]
    public void Gate_is_open_only_between_its_times()
    {
        float[] env = Synth.Render(1f, Env.Gate(0.25f, 0.5f));

        Assert.Equal(0f, At(env, 0.2f));
        Assert.Equal(1f, At(env, 0.25f));
        Assert.Equal(1f, At(env, 0.49f));
        Assert.Equal(0f, At(env, 0.5f));
    }

    [Fact]
    public void A_delayed_envelope_fits_the_rest_of_the_sound()
    {
        // The release belongs to the delayed part, which is 0.6 s long and so releases at 0.5 s of its own time.
        float[] env = Synth.Render(1f, Env.Adsr(0f, 0f, 1f, 0.1f).After(0.4f));

        Assert.Equal(0f, At(env, 0.39f));
        Assert.Equal(1f, At(env, 0.41f), 3);
        Assert.Equal(1f, At(env, 0.89f), 2);
        // On the clock of the whole sound the release runs from 0.9 s to 1 s, so this is its
        // midpoint.
        Assert.Equal(0.5f, At(env, 0.95f), 2);
    }

    [Fact]
    public void Bad_envelope_times_are_treated_as_zero_and_stay_finite()
    {
        float[] env = Synth.Render(0.1f, Env.Adsr(float.NaN, -1f, float.PositiveInfinity, float.NaN) + Env.Decay(float.NaN));
        Assert.All(env, s => Assert.True(float.IsFinite(s)));
    }
}
