using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Tweens;

/// <summary>
/// A looping animation of its own object that runs exactly while the component is enabled (and its object active):
/// a spin about an axis for wheels and rotors, or a ping-pong of scale or position for pulsing markers. Disabling it
/// stops the motion where it is; enabling it again goes on from there. Given <see cref="targets"/>, it moves those
/// objects instead of its own (one switch on a car body for all four of its wheels).
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Spin;

    /// <summary>Spin axis in the object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Spin speed in degrees per second (negative turns the other way).</summary>
    public float speed = 360f;

    public Vector3 from = Vector3.One;
    public Vector3 to = new(1.2f, 1.2f, 1.2f);

    /// <summary>Seconds from <see cref="from"/> to <see cref="to"/> (one half of a ping-pong).</summary>
    public float duration = 1f;

    public Ease ease = Ease.InOutSine;

    /// <summary>Runs on while the game is paused.</summary>
    public bool realTime;

    /// <summary>The objects moved; empty moves this component's own object.</summary>
    public Transform[] targets = Array.Empty<Transform>();

    [NonSerialized] private float _time;

    public bool isPlaying => isActiveAndEnabled;

    /// <summary>Seconds the ping-pong has run while enabled.</summary>
    public float playTime => _time;

    protected override void Update()
    {
        float dt = realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        if (animationType != TweenAnimationType.Spin) _time += dt;
        Transform[] list = targets;
        if (list.Length == 0)
        {
            Move(transform, dt);
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            Transform t = list[i];
            if (t is not null && Alive(t)) Move(t, dt);
        }
    }

    private void Move(Transform t, float dt)
    {
        switch (animationType)
        {
            case TweenAnimationType.Spin:
            {
                float len = axis.Length();
                if (len < 1e-6f || speed == 0f) return;
                Quaternion step = Quaternion.CreateFromAxisAngle(axis / len, speed * dt * Mathf.Deg2Rad);
                t.localRotation = t.localRotation * step;
                break;
            }
            case TweenAnimationType.PingPongScale:
                t.localScale = Vector3.Lerp(from, to, Phase());
                break;
            case TweenAnimationType.PingPongMove:
                t.localPosition = Vector3.Lerp(from, to, Phase());
                break;
        }
    }

    private float Phase()
    {
        float d = duration > 1e-4f ? duration : 1e-4f;
        float cycle = _time / d;
        float p = cycle % 2f;
        if (p > 1f) p = 2f - p;
        return Easing.Evaluate(ease, p);
    }
}
