using Crowbot.Platform.Audio.Synthesis;

namespace Crowbot.Game.Art;

/// <summary>
/// Recipes for every sound effect and voice line. Each returns raw PCM; <see cref="GameSounds"/> sets the
/// final level. The robot theme runs through all of them: metal ticks on footsteps, ring-modulated voices,
/// square-wave blips for the interface.
/// </summary>
internal static class SoundRecipes
{
    private static float N(string note) => Note.Frequency(note);

    // ---- Interface ----

    /// <summary>A dry, short tick: a falling sine blip with a little noise on the attack.</summary>
    public static float[] NormalClick() => Synth.Render(0.06f,
        Osc.Sine(Sweep.Exp(2200f, 1300f, 0.03f)) * Env.Decay(0.045f)
        + Noise.White(21).HighPass(4000f) * Env.Decay(0.008f) * 0.4f);

    /// <summary>Two rising square blips (E6 to B6): "forward".</summary>
    public static float[] ProgressionClick() => Synth.Render(0.16f,
        Osc.Square(Sweep.Steps(0.05f, N("E6"), N("B6")), 0.3f).LowPass(6000f).HighPass(60f) * Env.Adsr(0.002f, 0.04f, 0.5f, 0.06f)
        + Noise.White(22).HighPass(4000f) * Env.Decay(0.006f) * 0.3f);

    /// <summary>A typewriter key: a band of noise with a faint hammer tone.</summary>
    public static float[] TypewriterTick() => Synth.Render(0.05f,
        Noise.White(23).BandPass(3200f, 1.5f) * Env.Decay(0.03f)
        + Osc.Sine(Sweep.Exp(1100f, 700f, 0.02f)) * Env.Decay(0.015f) * 0.4f);

    // ---- Stings and pick-up ----

    /// <summary>C major fanfare: three quick notes up, then the chord held with vibrato and a sparkle on top.</summary>
    public static float[] Win()
    {
        Signal Blip(string note, float at) =>
            (Osc.Square(N(note), 0.25f).HighPass(60f) * Env.Adsr(0.004f, 0.05f, 0.6f, 0.04f, gate: 0.09f)).After(at);
        Signal vibrato = 1f + Osc.Sine(5.5f) * Sweep.Linear(0f, 0.01f, 0.8f);
        Signal ChordTone(string note) => Osc.Saw(N(note) * vibrato) + Osc.Square(N(note) * 1.003f * vibrato, 0.5f) * 0.5f;
        Signal chord = (ChordTone("C5") + ChordTone("E5") + ChordTone("G5") + ChordTone("C6"))
            .LowPass(3500f) * Env.Adsr(0.01f, 0.3f, 0.6f, 0.9f, gate: 1.2f) * 0.3f;
        Signal sparkle = Osc.Sine(Sweep.Steps(0.07f, N("C7"), N("G6"), N("E7"), N("C7"), N("G7")))
            * Env.AttackDecay(0.01f, 0.6f) * 0.15f;
        return Synth.Render(2.4f, Synth.Mix(
            Blip("C5", 0f), Blip("E5", 0.1f), Blip("G5", 0.2f),
            chord.After(0.3f), sparkle.After(0.35f)));
    }

    /// <summary>The sad trombone, robot style: four falling notes through a wah filter, the last one wobbling.</summary>
    public static float[] Loss()
    {
        Signal Wah(string note, float at, float length, float wobble)
        {
            Signal f = N(note) * (1f + Osc.Sine(6f) * wobble);
            Signal open = Env.Adsr(0.06f, 0.2f, 0.5f, 0.15f, gate: length - 0.15f);
            return (((Osc.Saw(f) + Osc.Saw(f * 1.005f)) * 0.5f)
                .ResonantLowPass(350f + open * 1600f, 2.5f) * open).After(at);
        }
        return Synth.Render(2.2f, Synth.Mix(
            Wah("G4", 0f, 0.36f, 0f), Wah("F#4", 0.38f, 0.36f, 0f), Wah("F4", 0.76f, 0.36f, 0f),
            Wah("E4", 1.14f, 1.0f, 0.02f)));
    }

    /// <summary>A coin: B5 then E6, with a short echo so it sparkles.</summary>
    public static float[] PickUp() => Synth.Render(0.45f,
        (Osc.Square(Sweep.Steps(0.07f, N("B5"), N("E6")), 0.25f).HighPass(60f) * Env.Adsr(0.002f, 0.05f, 0.6f, 0.2f, gate: 0.16f))
        .Echo(0.09f, 0.3f, 0.35f));

    // ---- Rooster voice lines ----

    /// <summary>The full crow: "cock-a-doodle-doooo", the last syllable rising then sagging.</summary>
    public static float[] Crow() => Synth.Render(1.35f, RobotRooster(
        pitch: Contour((0f, 520f), (0.12f, 600f), (0.18f, 700f), (0.3f, 880f), (0.42f, 820f), (0.5f, 980f), (0.8f, 1120f), (1.2f, 760f)),
        loudness: Syllables((0.0f, 0.11f), (0.15f, 0.08f), (0.26f, 0.13f), (0.42f, 0.07f), (0.52f, 0.75f)),
        rasp: 0.15f, seed: 51));

    /// <summary>Three clucks falling in pitch: "bok, bok, bok".</summary>
    public static float[] Cluck() => Synth.Render(0.75f, RobotRooster(
        pitch: Contour((0f, 560f), (0.08f, 380f), (0.22f, 600f), (0.3f, 400f), (0.44f, 520f), (0.55f, 300f)),
        loudness: Syllables((0.0f, 0.09f), (0.22f, 0.09f), (0.44f, 0.12f)),
        rasp: 0.25f, seed: 52));

    /// <summary>An angry squawk: noisy and harsh, up and down in one breath.</summary>
    public static float[] Squawk() => Synth.Render(0.6f, RobotRooster(
        pitch: Contour((0f, 800f), (0.12f, 1350f), (0.3f, 1150f), (0.5f, 600f)),
        loudness: Syllables((0.0f, 0.5f)),
        rasp: 0.6f, seed: 53));

    /// <summary>The taunt "ba-GAWK!": a low pickup note then a long high one.</summary>
    public static float[] Bagawk() => Synth.Render(0.85f, RobotRooster(
        pitch: Contour((0f, 420f), (0.1f, 460f), (0.16f, 900f), (0.3f, 1020f), (0.7f, 820f)),
        loudness: Syllables((0.0f, 0.09f), (0.15f, 0.6f)),
        rasp: 0.3f, seed: 54));

    /// <summary>A battle cry: a long scream climbing with a widening vibrato.</summary>
    public static float[] BattleCry() => Synth.Render(1.0f, RobotRooster(
        pitch: Contour((0f, 380f), (0.7f, 1400f), (0.9f, 1250f)) * (1f + Osc.Sine(7f) * Sweep.Linear(0f, 0.05f)),
        loudness: Syllables((0.0f, 0.9f)),
        rasp: 0.35f, seed: 55));

    /// <summary>
    /// The voice of a robot rooster: a buzzy saw, shaped by three fixed formants like a beak held open, then
    /// ring-modulated at 90 Hz for the metal edge. <paramref name="rasp"/> mixes in breath noise.
    /// </summary>
    private static Signal RobotRooster(Signal pitch, Signal loudness, float rasp, int seed)
    {
        Signal source = Osc.Saw(pitch) * 0.6f + Osc.Square(pitch * 2.01f, 0.3f) * 0.25f + Noise.White(seed) * rasp;
        Signal voiced = source.BandPass(950f, 2.5f) + source.BandPass(1900f, 3f) * 0.6f + source.BandPass(3100f, 4f) * 0.3f;
        // Saturation of the lopsided wave leaves an offset; the high-pass takes it out.
        return (voiced * (0.65f + Osc.Sine(90f) * 0.35f) * loudness * 2.5f).SoftClip(1.5f).HighPass(50f);
    }

    // ---- Fights ----

    /// <summary>A punch landing: a falling body thump under a burst of dull noise.</summary>
    public static float[] HitPunch() => Synth.Render(0.3f,
        (Osc.Sine(Sweep.Exp(190f, 50f, 0.12f)) * Env.Decay(0.25f)
         + Noise.White(61).LowPass(2500f) * Env.Decay(0.06f) * 0.7f).SoftClip(1.5f));

    /// <summary>A beak striking metal: a bright tick with short inharmonic partials.</summary>
    public static float[] HitPeck() => Synth.Render(0.28f,
        (Osc.Sine(1250f) + Osc.Sine(2710f) * 0.6f + Osc.Sine(4130f) * 0.4f) * Env.Decay(0.16f) * 0.4f
        + Noise.White(62).HighPass(2000f) * Env.Decay(0.02f) * 0.6f
        + Osc.Sine(Sweep.Exp(300f, 120f, 0.05f)) * Env.Decay(0.08f) * 0.5f);

    /// <summary>A heavy blow on armour: a low clang that rings, over a thud.</summary>
    public static float[] HitClang() => Synth.Render(0.7f,
        (Osc.Sine(420f) + Osc.Sine(1130f) * 0.7f + Osc.Sine(1790f) * 0.5f + Osc.Sine(2630f) * 0.3f) * Env.Decay(0.6f) * 0.3f
        + Osc.Sine(Sweep.Exp(150f, 55f, 0.1f)) * Env.Decay(0.2f) * 0.8f
        + Noise.White(63).BandPass(1800f, 0.8f) * Env.Decay(0.04f) * 0.6f);

    /// <summary>Two beats of metal wings: swept bands of soft noise.</summary>
    public static float[] WingFlap()
    {
        Signal Beat(int seed) => Noise.Pink(seed).BandPass(Sweep.Exp(500f, 1600f, 0.12f), 1.2f) * Env.AttackDecay(0.03f, 0.16f);
        return Synth.Render(0.45f, (Beat(71) + Beat(72).After(0.19f) * 0.8f) * 2f);
    }

    /// <summary>An enemy rooster winding up: a quick rising growl that tells the player a strike is coming.</summary>
    public static float[] StrikeWarning() => Synth.Render(0.45f, RobotRooster(
        pitch: Contour((0f, 260f), (0.3f, 620f), (0.4f, 700f)),
        loudness: Syllables((0.0f, 0.38f)),
        rasp: 0.5f, seed: 56));

    /// <summary>An enemy car revving before it rams: the engine note climbing fast.</summary>
    public static float[] EngineRev() => Synth.Render(0.6f,
        ((Osc.Saw(Sweep.Exp(50f, 150f, 0.45f)) * 0.6f + Osc.Square(Sweep.Exp(100f, 300f, 0.45f), 0.3f) * 0.3f).LowPass(1400f)
         + Noise.Pink(117).LowPass(600f) * 0.3f).HighPass(25f) * Env.Adsr(0.03f, 0.1f, 0.9f, 0.12f, gate: 0.45f));

    /// <summary>The robot hurt: a dull knock on its shell and a short falling electronic whine.</summary>
    public static float[] RobotHurt() => Synth.Render(0.4f,
        Osc.Sine(Sweep.Exp(160f, 60f, 0.1f)) * Env.Decay(0.14f) * 0.9f
        + Noise.White(64).BandPass(900f, 1f) * Env.Decay(0.05f) * 0.6f
        + Osc.Square(Sweep.Exp(1400f, 500f, 0.25f), 0.4f).LowPass(3000f) * Env.AttackDecay(0.01f, 0.25f) * 0.25f);

    /// <summary>A blow through the air that meets nothing: a short swept whoosh.</summary>
    public static float[] Whoosh() => Synth.Render(0.3f,
        Noise.Pink(65).BandPass(Sweep.Exp(400f, 1800f, 0.2f), 1.5f) * Env.AttackDecay(0.06f, 0.2f) * 2.2f);

    /// <summary>The robot changing form: servos whirring up and a heavy latch clunking shut.</summary>
    public static float[] FormChange() => Synth.Render(0.7f,
        // The narrow pulse leaves an offset; the high-pass at the end takes it out.
        (Osc.Square(Sweep.Exp(300f, 1200f, 0.4f), 0.3f).LowPass(2500f) * Env.Adsr(0.02f, 0.1f, 0.6f, 0.1f, gate: 0.35f) * 0.3f
         + Noise.White(66).BandPass(Sweep.Exp(600f, 2400f, 0.4f), 2f) * Env.Adsr(0.02f, 0.1f, 0.5f, 0.1f, gate: 0.35f) * 0.5f
         + (Osc.Sine(Sweep.Exp(140f, 55f, 0.1f)) * Env.Decay(0.2f)
            + (Osc.Sine(620f) + Osc.Sine(1480f) * 0.5f) * Env.Decay(0.25f) * 0.2f).After(0.42f)).HighPass(40f));

    // ---- Weapons ----

    /// <summary>A gunshot: a crack of bright noise, a closing filter tail and a low kick.</summary>
    public static float[] Gunshot() => Synth.Render(0.45f,
        (Noise.White(41).HighPass(900f) * Env.Decay(0.1f)
         + Noise.White(43).ResonantLowPass(Sweep.Exp(4000f, 300f, 0.2f), 1.2f) * Env.Decay(0.35f) * 0.6f
         + Osc.Sine(Sweep.Exp(140f, 50f, 0.1f)) * Env.Decay(0.15f) * 0.8f).SoftClip(2f));

    /// <summary>A rocket leaving its tube: an ignition pop, then a whoosh whose band rises as it flies off.</summary>
    public static float[] RocketLaunch() => Synth.Render(1.3f,
        Noise.White(81).HighPass(600f) * Env.Decay(0.05f) * 0.8f
        + Noise.Pink(82).BandPass(Sweep.Exp(300f, 3000f, 1.0f), 1.5f) * Env.Adsr(0.08f, 0.3f, 0.6f, 0.6f) * 2f
        + Osc.Sine(Sweep.Exp(90f, 40f)) * Env.AttackDecay(0.02f, 1.0f) * 0.5f);

    /// <summary>An explosion: a sub thump, noise under a closing filter, crackle falling away.</summary>
    public static float[] Explosion() => Synth.Render(2.2f,
        (Noise.White(91).ResonantLowPass(Sweep.Exp(3200f, 90f, 1.6f), 1.4f) * Env.AttackDecay(0.004f, 2.0f)
         + Osc.Sine(Sweep.Exp(85f, 28f, 0.8f)) * Env.AttackDecay(0.004f, 1.2f) * 0.9f
         + Noise.Stepped(40f, 92).BandPass(2500f, 2f) * Noise.White(93) * Env.Decay(1.0f) * 0.4f).SoftClip(2.2f));

    // ---- Footsteps ----

    /// <summary>A robot foot: a thud, a hiss of servo and a metal tick; the two variants alternate.</summary>
    public static float[] Footstep(int variant)
    {
        float body = variant == 0 ? 120f : 105f;
        float tick = variant == 0 ? 2300f : 2050f;
        return Synth.Render(0.2f,
            Osc.Sine(Sweep.Exp(body, body * 0.5f, 0.05f)) * Env.Decay(0.12f)
            + Noise.White(101 + variant).BandPass(3500f, 2f) * Env.Decay(0.04f) * 0.4f
            + Osc.Sine(tick) * Env.Decay(0.05f) * 0.15f);
    }

    // ---- Engines (loops; their pitch is raised with speed by the audio source) ----

    /// <summary>A four-stroke car engine at idle: 45 Hz firing with its harmonics, a little exhaust rumble.</summary>
    public static float[] EngineCar() => Loop(1f,
        // High-passed at the end: the narrow pulse and the firing throb both leave an offset.
        ((Osc.Saw(45f) * 0.5f + Osc.Square(90f, 0.3f) * 0.3f + Osc.Sine(135f) * 0.2f).LowPass(900f)
         * (0.75f + Osc.Sine(45f) * 0.25f)
         + Noise.Pink(111).LowPass(400f) * 0.3f).HighPass(20f));

    /// <summary>A two-stroke bike: a buzzy, narrow pulse an octave above the car.</summary>
    public static float[] EngineBike() => Loop(1f,
        (Osc.Square(70f, 0.2f) + Osc.Saw(140f) * 0.4f).BandPass(600f, 0.8f)
        * (0.7f + Osc.Sine(35f) * 0.3f)
        + Noise.Pink(112).BandPass(1200f, 1f) * 0.15f);

    /// <summary>A tank: a deep diesel with the tracks clanking six times a second.</summary>
    public static float[] EngineTank()
    {
        Signal clank = Noise.White(113).BandPass(2000f, 3f) * (Osc.Square(6f, 0.06f) * 0.5f + 0.5f);
        return Loop(1f,
            (Osc.Saw(30f) + Osc.Square(60f, 0.4f) * 0.5f).LowPass(500f) * (0.7f + Osc.Sine(30f) * 0.3f)
            + clank * 0.35f
            + Noise.Pink(114).LowPass(250f) * 0.4f);
    }

    /// <summary>A helicopter: a rotor chopping fourteen times a second over a turbine whine.</summary>
    public static float[] EngineHelicopter()
    {
        Signal chop = Osc.Sine(14f) * 0.5f + 0.5f;
        return Loop(1f,
            Noise.Pink(115).Filter(FilterMode.LowPass, 600f).LowPass(900f) * chop * chop * 1.8f
            + Osc.Sine(70f) * chop * 0.3f
            + Osc.Sine(1800f) * 0.04f + Osc.Sine(2700f) * 0.02f);
    }

    /// <summary>An electric cart: a motor whine with a low hum, almost no noise.</summary>
    public static float[] EngineCart() => Loop(1f,
        Osc.Sine(220f) * 0.5f + Osc.Sine(440f) * 0.15f + Osc.Sine(660f) * 0.05f
        + Osc.Saw(60f).LowPass(300f) * 0.15f
        + Noise.White(116).BandPass(3000f, 1f) * 0.03f);

    // ---- Helpers ----

    /// <summary>
    /// Renders a loop that repeats without a seam: a little more than its length is rendered, and the extra
    /// tail is cross-faded into the head, so the last sample leads straight into the first.
    /// </summary>
    private static float[] Loop(float seconds, Signal signal, float fade = 0.1f)
    {
        int rate = Synth.DefaultSampleRate;
        int length = (int)MathF.Round(seconds * rate);
        int overlap = (int)MathF.Round(fade * rate);
        float[] raw = Synth.Render(seconds + fade, signal);
        var loop = new float[length];
        Array.Copy(raw, loop, length);
        for (int i = 0; i < overlap && length + i < raw.Length; i++)
        {
            float g = (float)i / overlap;
            loop[i] = raw[i] * g + raw[length + i] * (1f - g);
        }
        return loop;
    }

    /// <summary>A curve through (time, value) points, straight between them and flat past the ends.</summary>
    private static Signal Contour(params (float time, float value)[] points) => Synth.Fn(t =>
    {
        if (t <= points[0].time)
        {
            return points[0].value;
        }
        for (int i = 1; i < points.Length; i++)
        {
            if (t < points[i].time)
            {
                (float t0, float v0) = points[i - 1];
                (float t1, float v1) = points[i];
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }
        return points[^1].value;
    });

    /// <summary>Loudness made of syllables (start, length): a quick rise, a hold and a short fall for each.</summary>
    private static Signal Syllables(params (float start, float length)[] syllables)
    {
        var parts = new Signal[syllables.Length];
        for (int i = 0; i < syllables.Length; i++)
        {
            (float start, float length) = syllables[i];
            parts[i] = Env.Adsr(0.012f, 0.04f, 0.85f, 0.05f, gate: MathF.Max(0.01f, length - 0.05f)).After(start);
        }
        return Synth.Mix(parts);
    }
}
