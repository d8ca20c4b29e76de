using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Plays an effect's particles whenever the effect object is shown, and offers a vibration and a camera shake for
/// animation events: the shake is felt by the cameras near the effect, less with distance.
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

    /// <summary>How strongly and how long the effect shakes a camera at its place, and how far off it is still felt.</summary>
    public float shakeStrength = 0.8f;
    public float shakeSeconds = 0.5f;
    public float shakeReach = 45f;

    [NonSerialized] private readonly List<CameraJolt> _cameras = new(4);

    public void CameraShake()
    {
        CameraJolt.ShakeFrom(transform.position, shakeStrength, shakeSeconds, shakeReach, _cameras);
    }

    public void StopShake()
    {
        CameraJolt.StopAll(_cameras);
    }
}
