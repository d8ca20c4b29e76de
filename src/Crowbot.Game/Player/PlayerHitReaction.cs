using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>
/// Makes every hurt the player takes readable on the player itself: the form on screen flashes, a hurt sound plays
/// and, on foot, the robot flinches (unless it is in the middle of an attack, which a flinch would cut short).
/// It watches the one health value rather than each damage source, so blows, rounds, rams and blasts all show
/// alike. A blow lands as several touches in a row; the sound and the flinch come once per blow.
/// </summary>
public sealed class PlayerHitReaction : Behaviour
{
    public PlayerTransformation? forms;
    public AudioSource? source;
    public AudioClip? hurtClip;

    /// <summary>Seconds the flash lasts, and the least time between two hurt sounds and two flinches.</summary>
    public float flashSeconds = 0.15f;
    public float soundGap = 0.3f;
    public float flinchGap = 0.7f;

    /// <summary>A drop of at least this much health in one frame (a ram, a blast) also jolts the camera.</summary>
    public float heavyHit = 5f;

    [NonSerialized] private float _last = float.NaN;
    [NonSerialized] private float _drop;
    [NonSerialized] private readonly List<CameraJolt> _cameras = new(2);
    [NonSerialized] private float _soundAt = float.NegativeInfinity;
    [NonSerialized] private float _flinchAt = float.NegativeInfinity;

    /// <summary>Hurts reacted to, and flinches played, so far.</summary>
    public int reactions { get; private set; }
    public int flinches { get; private set; }

    protected override void LateUpdate()
    {
        HealthManager? health = HealthManager.instance;
        if (!Alive(health)) return;
        float now = health!.hp;
        bool hurt = !float.IsNaN(_last) && now < _last;
        _drop = hurt ? _last - now : 0f;
        _last = now;
        if (!hurt || health.isPlayerDead || forms is null || !Alive(forms)) return;
        React();
    }

    private void React()
    {
        reactions++;
        GameObject form = forms!.FormOnScreen();
        if (_drop >= heavyHit && Alive(form)) CameraJolt.ShakeFrom(form.transform.position, Math.Clamp(_drop / 20f, 0.3f, 0.8f), 0.3f, 15f, _cameras);
        if (Alive(form))
        {
            FormLooks? looks = form.GetComponent<FormLooks>();
            if (looks is not null) looks.Flash(flashSeconds);
        }
        float t = Time.time;
        if (t - _soundAt >= soundGap && source is not null && Alive(source) && hurtClip is not null)
        {
            _soundAt = t;
            source.PlayOneShot(hurtClip);
        }
        if (forms.playerState == MyPlayerState.Walk && t - _flinchAt >= flinchGap && Alive(form))
        {
            Animator? anim = form.GetComponent<Animator>();
            if (anim is not null && anim.isActiveAndEnabled && InStride(anim))
            {
                _flinchAt = t;
                flinches++;
                anim.Play(RobotAnimations.DamageState);
            }
        }
    }

    /// <summary>Standing, walking or running: the states a flinch may interrupt.</summary>
    private static bool InStride(Animator anim)
    {
        AnimatorStateInfo s = anim.GetCurrentAnimatorStateInfo(0);
        return s.IsName(RobotAnimations.IdleState) || s.IsName(RobotAnimations.WalkState) || s.IsName(RobotAnimations.RunState);
    }
}
