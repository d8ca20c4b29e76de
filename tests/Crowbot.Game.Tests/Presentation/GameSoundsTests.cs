/*
 * Checks the sound catalogue and the clips it returns by measuring their samples, with no host
 * running. Theories fed from GameSounds.Names put each catalogued sound through the same level,
 * length and ending checks, so a newly added name is covered without a new test. Other tests cover
 * clip sharing, unknown names, the grouped sound sets and the mapping from speed to engine pitch.
 */
using Crowbot.Game.Art;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Audio.Synthesis;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class GameSoundsTests
{
    /// <summary>
    /// Supplies one theory case per catalogue name, so a failure points at the sound concerned.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (string n in GameSounds.Names)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_unclipped_centred_and_its_intended_length(string name)
    {
        SoundEntry entry = GameSounds.Find(name)!;
        AudioClip clip = GameSounds.Get(name)!;
        float[] pcm = clip.pcm.ToArray();

        // Length and level limits come from the sound's own catalogue entry. The peak must exceed
        // 90% of the entry's level: a level of 0.5, for example, requires more than 0.45.
        Assert.InRange(clip.length, entry.MinSeconds, entry.MaxSeconds);
        Assert.True(Pcm.Rms(pcm) > 0.02f, $"{name} is too quiet: rms {Pcm.Rms(pcm)}");
        float peak = Pcm.Peak(pcm);
        Assert.True(peak < 0.99f, $"{name} reaches full scale: peak {peak}");
        Assert.True(peak > entry.Peak * 0.9f, $"{name} peaks at {peak}, below its level {entry.Peak}");
        // The samples are summed in double precision, so rounding over a long clip does not blur
        // the small offset being looked for.
        double mean = 0;
        foreach (float s in pcm)
        {
            mean += s;
        }
        mean /= pcm.Length;
        Assert.True(Math.Abs(mean) < 0.01, $"{name} carries an offset of {mean}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Loops_repeat_without_a_jump_and_one_shots_end_in_silence(string name)
    {
        float[] pcm = GameSounds.Get(name)!.pcm.ToArray();
        if (GameSounds.IsLoop(name))
        {
            // The step from the last sample back to the first is no bigger than the steps inside the sound.
            float largestInside = 0f;
            for (int i = 1; i < pcm.Length; i++)
            {
                largestInside = MathF.Max(largestInside, MathF.Abs(pcm[i] - pcm[i - 1]));
            }
            Assert.True(MathF.Abs(pcm[0] - pcm[^1]) <= largestInside, $"{name} jumps at its repeat");
        }
        else
        {
            // The last sample must be exactly zero, as a one-shot that stops at another value
            // would end in a click.
            Assert.Equal(0f, pcm[^1]);
        }
    }

    [Fact]
    public void A_clip_is_built_once_and_shared()
    {
        AudioClip first = GameSounds.Get(GameSounds.Explosion)!;
        Assert.Same(first, GameSounds.Get(GameSounds.Explosion));
        Assert.Equal(GameSounds.Explosion, first.name);
    }

    [Fact]
    public void An_unknown_name_gives_no_clip_and_one_log_line()
    {
        using var log = new LogCapture();
        // The name is asked for twice but may be logged once. Null must also give no clip instead
        // of throwing.
        Assert.Null(GameSounds.Get("kazoo"));
        Assert.Null(GameSounds.Get("kazoo"));
        Assert.Null(GameSounds.Get(null!));
        Assert.Equal(1, log.Count("kazoo"));
    }

    [Fact]
    public void The_catalogue_names_every_sound_once_and_covers_the_cues()
    {
        // A set drops duplicates, so equal counts mean that no name is listed twice.
        Assert.Equal(GameSounds.Names.Count, new HashSet<string>(GameSounds.Names).Count);
        foreach (string cue in new[]
                 {
                     GameSounds.NormalClick, GameSounds.ProgressionClick, GameSounds.TypewriterTick, GameSounds.MenuMusic,
                     GameSounds.BackgroundMusic, GameSounds.Win, GameSounds.Loss, GameSounds.PickUp, GameSounds.WingFlap,
                     GameSounds.EngineCar, GameSounds.EngineBike, GameSounds.EngineCart, GameSounds.EngineTank,
                     GameSounds.EngineHelicopter, GameSounds.Gunshot, GameSounds.RocketLaunch, GameSounds.Explosion,
                 })
        {
            Assert.Contains(cue, GameSounds.Names);
        }
        Assert.True(GameSounds.IsLoop(GameSounds.MenuMusic));
        Assert.True(GameSounds.IsLoop(GameSounds.EngineTank));
        Assert.False(GameSounds.IsLoop(GameSounds.Gunshot));
    }

    [Fact]
    public void Voice_lines_are_at_least_four_different_sounds()
    {
        AudioClip[] lines = GameSounds.EnemyVoiceLines();
        Assert.True(lines.Length >= 4);
        for (int i = 0; i < lines.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a line with itself; four lines
            // make six pairs.
            for (int j = i + 1; j < lines.Length; j++)
            {
                Assert.NotSame(lines[i], lines[j]);
                // Different lengths or clearly different waveforms: no line is a copy of another.
                Assert.True(lines[i].samples != lines[j].samples || Correlation(lines[i].pcm, lines[j].pcm) < 0.9,
                    $"{lines[i].name} and {lines[j].name} sound alike");
            }
        }
    }

    [Fact]
    public void The_sound_sets_hand_out_their_clips()
    {
        AudioClip[] hits = GameSounds.MeleeHits();
        Assert.Equal(3, hits.Length);
        Assert.Contains(GameSounds.Get(GameSounds.HitPunch), hits);
        AudioClip[] steps = GameSounds.Footsteps();
        // The order matters here: left comes before right.
        Assert.Equal(new[] { GameSounds.FootstepLeft, GameSounds.FootstepRight }, Array.ConvertAll(steps, c => c.name));
        // Each call gives the caller its own array to keep.
        Assert.NotSame(GameSounds.EnemyVoiceLines(), GameSounds.EnemyVoiceLines());
    }

    /// <summary>
    /// Pitch depends on the size of the speed and is capped, so 25 against a top of 10 gives the
    /// top pitch, and so does -10. A top speed of zero or a speed that is not a number falls back
    /// to idle instead of spoiling the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, GameSounds.EngineIdlePitch)]
    [InlineData(10f, 10f, GameSounds.EngineTopPitch)]
    [InlineData(25f, 10f, GameSounds.EngineTopPitch)]
    [InlineData(-10f, 10f, GameSounds.EngineTopPitch)]
    [InlineData(5f, 0f, GameSounds.EngineIdlePitch)]
    [InlineData(float.NaN, 10f, GameSounds.EngineIdlePitch)]
    public void Engine_pitch_follows_speed_between_idle_and_top(float speed, float top, float expected)
    {
        Assert.Equal(expected, GameSounds.EnginePitch(speed, top), 4);
    }

    [Fact]
    public void Engine_pitch_rises_steadily_with_speed()
    {
        float last = GameSounds.EnginePitch(0f, 30f);
        // Each whole step from 0 to the top speed of 30 must raise the pitch strictly, so a flat
        // stretch fails as well as a dip.
        for (int s = 1; s <= 30; s++)
        {
            float p = GameSounds.EnginePitch(s, 30f);
            Assert.True(p > last);
            last = p;
        }
    }

    /// <summary>
    /// Gives the normalised correlation of two waveforms, sample against sample with no time shift,
    /// over the shorter length. The result runs from 0 for unrelated to 1 for the same shape,
    /// whatever the loudness: {1, 0} and {2, 0} give 2 / sqrt(1 * 4) = 1. The absolute value makes
    /// an inverted copy count as a copy too. If either side is silent the result is 0, which avoids
    /// dividing by zero.
    /// </summary>
    private static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return aa > 0 && bb > 0 ? Math.Abs(ab) / Math.Sqrt(aa * bb) : 0;
    }
}
