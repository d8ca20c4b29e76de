using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Plays an effect's particles whenever the effect object is shown, and offers a vibration for animation
/// events. The camera-shake operations are kept for the scene's bindings and do nothing.
/// </summary>
public class PlayParticle : Behaviour
{
    /// <summary>Optional: without particles the effect only vibrates when asked.</summary>
    public ParticleSystem? particle;

    protected override void OnEnable()
    {
        PlayParticleEffect();
    }

    public void PlayParticleEffect()
    {
        if (Alive(particle))
        {
            particle!.Play();
        }
    }

    /// <summary>One short buzz of the gamepad, where the pad and the platform have motors.</summary>
    public void Vibrate()
    {
        Crowbot.Platform.Input.Input.Vibrate(0.6f, 0.6f, 0.25f);
    }

    public void CameraShake()
    {
    }

    public void StopShake()
    {
    }
}
