using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// The audio director of a scene: owns the shared sources and clips and plays the game's sound cues by name.
/// Optional in every scene — callers test <see cref="instance"/> first, so a scene without one runs silently.
/// </summary>
public class AudioHandler : Behaviour
{
    public AudioSource bgmSource = null!;
    public AudioSource clickSource = null!;
    public AudioSource otherSource = null!;
    public AudioSource voSource = null!;
    public AudioSource mainMenusource = null!;
    public AudioClip? normalClick;
    public AudioClip? progressionClick;
    public AudioClip? failClip;
    public AudioClip? winClip;
    public AudioClip? pickUpClip;
    public AudioClip[] enemyVos = Array.Empty<AudioClip>();
    public float clickVol = 1.0f;
    public float bgmVol = 1.0f;

    private static readonly WorldLocal<AudioHandler?> Instance = new();

    public static AudioHandler? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    // The voice lines played in the current cycle; none repeats until every one has played.
    private readonly List<int> lastPlayed = new();

    // What the last StopSounds muted, so ResumeSounds unmutes exactly that and nothing newer.
    private AudioSource[] muteSources = Array.Empty<AudioSource>();

    private bool emptyVoiceReported;

    private const float MenuVolume = 0.3f;
    private const float StingVolume = 0.5f;

    protected override void Awake()
    {
        if (Alive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public void NormalClick() => Click(normalClick);

    public void ProgressionClick() => Click(progressionClick);

    private void Click(AudioClip? clip)
    {
        if (!Alive(clickSource)) return;
        clickSource.mute = false;
        clickSource.volume = clickVol;
        if (clip is not null) clickSource.PlayOneShot(clip);
    }

    public void PlayBgm() => Restart(bgmSource, bgmVol);

    public void PlayMenu() => Restart(mainMenusource, MenuVolume);

    private static void Restart(AudioSource source, float volume)
    {
        if (!Alive(source)) return;
        source.mute = false;
        source.volume = volume;
        // Play starts the source's own clip from the beginning, restarting it when it already plays.
        source.Play();
    }

    public void PauseBgm()
    {
        if (!Alive(bgmSource)) return;
        bgmSource.mute = true;
        bgmSource.Stop();
    }

    public void PlayWinSound() => Sting(winClip);

    public void PlayLooseSound() => Sting(failClip);

    private void Sting(AudioClip? clip)
    {
        if (!Alive(otherSource)) return;
        otherSource.mute = false;
        otherSource.volume = StingVolume;
        otherSource.clip = clip;
        otherSource.Play();
    }

    /// <summary>Leaves the source's mute state alone: after StopSounds a pick-up stays silent.</summary>
    public void PickUpSound()
    {
        if (Alive(otherSource) && pickUpClip is not null) otherSource.PlayOneShot(pickUpClip);
    }

    /// <summary>A voice line: within a cycle of n calls every one of the n clips plays once, in random order.</summary>
    public void PlayVO()
    {
        int n = enemyVos.Length;
        if (n == 0)
        {
            if (!emptyVoiceReported)
            {
                emptyVoiceReported = true;
                Debug.LogWarning($"'{name}': no voice clips to play.");
            }
            return;
        }
        int r;
        while (true)
        {
            r = Random.Range(0, n);
            if (lastPlayed.Contains(r) && lastPlayed.Count < n) continue;
            if (lastPlayed.Count == n)
            {
                // A new cycle draws from all clips, so its first line may repeat the last one of the old cycle.
                lastPlayed.Clear();
                continue;
            }
            break;
        }
        lastPlayed.Add(r);
        if (!Alive(voSource)) return;
        voSource.mute = false;
        AudioClip clip = enemyVos[r];
        if (clip is not null) voSource.PlayOneShot(clip, 1.0f);
    }

    /// <summary>Mutes every audio source active in the scene right now, the director's own included.</summary>
    public void StopSounds()
    {
        muteSources = GameObject.FindObjectsOfType<AudioSource>();
        for (int i = 0; i < muteSources.Length; i++)
        {
            if (Alive(muteSources[i])) muteSources[i].mute = true;
        }
    }

    /// <summary>Unmutes what the last StopSounds muted; sources created or shown since are left alone.</summary>
    public void ResumeSounds()
    {
        for (int i = 0; i < muteSources.Length; i++)
        {
            if (Alive(muteSources[i])) muteSources[i].mute = false;
        }
    }
}
