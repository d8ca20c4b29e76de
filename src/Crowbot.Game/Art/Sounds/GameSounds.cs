using Crowbot.Platform.Audio;
using Crowbot.Platform.Audio.Synthesis;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art;

/// <summary>
/// Every sound the game plays, made by our own recipes and handed out as clips by name. A clip is built the
/// first time it is asked for and kept for the rest of the run (clips are read-only, so every scene shares them):
/// <code>
/// audio.normalClick = GameSounds.Get(GameSounds.NormalClick);
/// audio.enemyVos = GameSounds.EnemyVoiceLines();
/// </code>
/// The two music loops take a moment to build; a scene that needs them early can call <see cref="Preload"/>
/// while its loading screen shows.
/// </summary>
public static class GameSounds
{
    public const string NormalClick = "normalClick";
    public const string ProgressionClick = "progressionClick";
    public const string TypewriterTick = "typewriterTick";
    public const string MenuMusic = "menuMusic";
    public const string BackgroundMusic = "backgroundMusic";
    public const string Win = "win";
    public const string Loss = "loss";
    public const string PickUp = "pickUp";
    public const string RoosterCrow = "roosterCrow";
    public const string RoosterCluck = "roosterCluck";
    public const string RoosterSquawk = "roosterSquawk";
    public const string RoosterBagawk = "roosterBagawk";
    public const string RoosterBattleCry = "roosterBattleCry";
    public const string HitPunch = "hitPunch";
    public const string HitPeck = "hitPeck";
    public const string HitClang = "hitClang";
    public const string WingFlap = "wingFlap";
    public const string EngineCar = "engineCar";
    public const string EngineBike = "engineBike";
    public const string EngineCart = "engineCart";
    public const string EngineTank = "engineTank";
    public const string EngineHelicopter = "engineHelicopter";
    public const string Gunshot = "gunshot";
    public const string RocketLaunch = "rocketLaunch";
    public const string Explosion = "explosion";
    public const string FootstepLeft = "footstepLeft";
    public const string FootstepRight = "footstepRight";
    public const string StrikeWarning = "strikeWarning";
    public const string EngineRev = "engineRev";
    public const string RobotHurt = "robotHurt";
    public const string Whoosh = "whoosh";
    public const string FormChange = "formChange";

    /// <summary>Engine pitch at standstill and at top speed (the loops are recorded at idle).</summary>
    public const float EngineIdlePitch = 0.75f;
    public const float EngineTopPitch = 2.1f;

    // Levels: the interface sits well under the music, hits and explosions reach near full scale.
    private static readonly SoundEntry[] Entries =
    {
        new(NormalClick, SoundRecipes.NormalClick, 0.5f, 0.03f, 0.1f),
        new(ProgressionClick, SoundRecipes.ProgressionClick, 0.5f, 0.1f, 0.25f),
        new(TypewriterTick, SoundRecipes.TypewriterTick, 0.4f, 0.02f, 0.08f),
        new(MenuMusic, () => MusicRecipes.Menu().Render(), 0.8f, 30f, 45f, Loops: true),
        new(BackgroundMusic, () => MusicRecipes.Battle().Render(), 0.8f, 30f, 45f, Loops: true),
        new(Win, SoundRecipes.Win, 0.8f, 1.5f, 3f),
        new(Loss, SoundRecipes.Loss, 0.8f, 1.5f, 3f),
        new(PickUp, SoundRecipes.PickUp, 0.7f, 0.2f, 0.6f),
        new(RoosterCrow, SoundRecipes.Crow, 0.85f, 0.8f, 2f),
        new(RoosterCluck, SoundRecipes.Cluck, 0.85f, 0.4f, 1.2f),
        new(RoosterSquawk, SoundRecipes.Squawk, 0.85f, 0.3f, 1f),
        new(RoosterBagawk, SoundRecipes.Bagawk, 0.85f, 0.5f, 1.2f),
        new(RoosterBattleCry, SoundRecipes.BattleCry, 0.85f, 0.6f, 1.5f),
        new(HitPunch, SoundRecipes.HitPunch, 0.85f, 0.15f, 0.5f),
        new(HitPeck, SoundRecipes.HitPeck, 0.8f, 0.15f, 0.5f),
        new(HitClang, SoundRecipes.HitClang, 0.85f, 0.3f, 1f),
        new(WingFlap, SoundRecipes.WingFlap, 0.7f, 0.25f, 0.7f),
        new(EngineCar, SoundRecipes.EngineCar, 0.6f, 0.5f, 2f, Loops: true),
        new(EngineBike, SoundRecipes.EngineBike, 0.6f, 0.5f, 2f, Loops: true),
        new(EngineCart, SoundRecipes.EngineCart, 0.5f, 0.5f, 2f, Loops: true),
        new(EngineTank, SoundRecipes.EngineTank, 0.65f, 0.5f, 2f, Loops: true),
        new(EngineHelicopter, SoundRecipes.EngineHelicopter, 0.65f, 0.5f, 2f, Loops: true),
        new(Gunshot, SoundRecipes.Gunshot, 0.9f, 0.2f, 0.7f),
        new(RocketLaunch, SoundRecipes.RocketLaunch, 0.85f, 0.6f, 2f),
        new(Explosion, SoundRecipes.Explosion, 0.95f, 1f, 3f),
        new(FootstepLeft, () => SoundRecipes.Footstep(0), 0.6f, 0.1f, 0.3f),
        new(FootstepRight, () => SoundRecipes.Footstep(1), 0.6f, 0.1f, 0.3f),
        new(StrikeWarning, SoundRecipes.StrikeWarning, 0.8f, 0.3f, 0.6f),
        new(EngineRev, SoundRecipes.EngineRev, 0.75f, 0.4f, 0.8f),
        new(RobotHurt, SoundRecipes.RobotHurt, 0.85f, 0.25f, 0.6f),
        new(Whoosh, SoundRecipes.Whoosh, 0.6f, 0.15f, 0.5f),
        new(FormChange, SoundRecipes.FormChange, 0.75f, 0.5f, 1f),
    };

    // Clips are made once for the process (they never change); what was reported is each world's own.
    private static readonly Dictionary<string, AudioClip> Cache = new();
    private static readonly WorldLocal<HashSet<string>> Reported = new(static () => new HashSet<string>());

    /// <summary>Every sound name, in catalogue order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Entries, e => e.Name);

    /// <summary>
    /// The clip called <paramref name="name"/>, built on first use. An unknown name, or a recipe that fails,
    /// logs one line (once per name) and gives null, so a scene without that sound plays silently.
    /// </summary>
    public static AudioClip? Get(string name)
    {
        if (name is null)
        {
            return null;
        }
        AudioClip? clip;
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out clip))
            {
                return clip;
            }
        }
        SoundEntry? entry = Find(name);
        if (entry is null)
        {
            ReportOnce(name, $"GameSounds: there is no sound called \"{name}\".");
            return null;
        }
        float[]? pcm = Render(entry);
        if (pcm is null)
        {
            return null;
        }
        clip = AudioClip.Create(name, pcm);
        lock (Cache)
        {
            // Another world may have made it meanwhile: everyone keeps the first.
            if (Cache.TryGetValue(name, out AudioClip? first)) return first;
            Cache[name] = clip;
        }
        return clip;
    }

    /// <summary>True when the named sound is meant to repeat (music and engines).</summary>
    public static bool IsLoop(string name) => Find(name)?.Loops ?? false;

    /// <summary>The rooster voice lines, in a fresh array for a director's <c>enemyVos</c>.</summary>
    public static AudioClip[] EnemyVoiceLines() =>
        Clips(RoosterCrow, RoosterCluck, RoosterSquawk, RoosterBagawk, RoosterBattleCry);

    /// <summary>The sounds of melee blows landing, for enemies that strike in close combat.</summary>
    public static AudioClip[] MeleeHits() => Clips(HitPunch, HitPeck, HitClang);

    /// <summary>The two footsteps, to alternate.</summary>
    public static AudioClip[] Footsteps() => Clips(FootstepLeft, FootstepRight);

    /// <summary>
    /// The pitch for an engine loop at <paramref name="speed"/> of a vehicle whose top speed is
    /// <paramref name="topSpeed"/> (any unit, the same for both); reversing counts like driving forward.
    /// </summary>
    public static float EnginePitch(float speed, float topSpeed)
    {
        if (!(topSpeed > 0f) || !float.IsFinite(speed))
        {
            return EngineIdlePitch;
        }
        float t = Mathf.Clamp01(MathF.Abs(speed) / topSpeed);
        // Square root: most of the rise comes early, as a revving engine sounds.
        return EngineIdlePitch + (EngineTopPitch - EngineIdlePitch) * MathF.Sqrt(t);
    }

    /// <summary>Builds every clip now, so no later first use waits for a recipe.</summary>
    public static void Preload()
    {
        foreach (SoundEntry e in Entries)
        {
            Get(e.Name);
        }
    }

    /// <summary>The catalogue entry of a name, for tests and tools.</summary>
    internal static SoundEntry? Find(string name)
    {
        foreach (SoundEntry e in Entries)
        {
            if (e.Name == name)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Renders a sound at its final level, without caching it (for writing files to listen to).</summary>
    internal static float[]? Render(SoundEntry entry)
    {
        float[] pcm;
        try
        {
            pcm = entry.Recipe();
        }
        catch (Exception ex)
        {
            ReportOnce(entry.Name, $"GameSounds: the sound \"{entry.Name}\" could not be made ({ex.Message}).");
            return null;
        }
        Pcm.Normalize(pcm, entry.Peak);
        if (!entry.Loops)
        {
            // A hair of fade at the end so a cut-off tail never clicks. The start keeps its attack, and
            // loops are seamless by construction.
            int n = Math.Min(pcm.Length, Synth.DefaultSampleRate / 500);
            for (int i = 0; i < n; i++)
            {
                pcm[pcm.Length - 1 - i] *= (float)i / n;
            }
        }
        return pcm;
    }

    private static AudioClip[] Clips(params string[] names)
    {
        var clips = new List<AudioClip>(names.Length);
        foreach (string n in names)
        {
            if (Get(n) is { } c)
            {
                clips.Add(c);
            }
        }
        return clips.ToArray();
    }

    private static void ReportOnce(string name, string message)
    {
        if (Reported.Value.Add(name))
        {
            Debug.LogError(message);
        }
    }
}
