using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// The sound of an effect (an explosion's boom) played each time the effect is shown, and, for a big one, the
/// camera shake of its particle player. A pooled effect shown again sounds again.
/// </summary>
public sealed class EffectCue : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>Shake the cameras near by through the effect's <see cref="PlayParticle"/>.</summary>
    public bool shake;

    protected override void OnEnable()
    {
        if (source is not null && Alive(source) && clip is not null) source.PlayOneShot(clip);
        if (!shake) return;
        PlayParticle? particles = GetComponent<PlayParticle>();
        if (particles is not null) particles.CameraShake();
    }
}
