using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Shows a melee enemy's strike before it lands: a wind-up pose and a warning sound in the last moments before
/// the brain's next strike (which keeps its own 1.6 s cadence), and as the enemy closes in on a player it is about
/// to strike for the first time. Once per strike; the brain's timing is only read, never changed.
/// </summary>
public sealed class StrikeTelegraph : Behaviour
{
    public GenericAI? brain;
    public Animator? animator;
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>The animation trigger of the wind-up pose.</summary>
    public string windUpTrigger = "WindUp";

    /// <summary>How long before the next strike the warning shows, seconds.</summary>
    public float windUpSeconds = 0.5f;

    /// <summary>Closing in, the warning shows this many metres before the strike range is reached.</summary>
    public float approachMargin = 1.5f;

    [NonSerialized] private float _warnedFor = float.NaN;
    [NonSerialized] private bool _warnedApproach;
    [NonSerialized] private int _warnings;

    /// <summary>Warnings shown so far.</summary>
    public int warnings => _warnings;

    protected override void OnEnable()
    {
        _warnedFor = float.NaN;
        _warnedApproach = false;
    }

    protected override void LateUpdate()
    {
        GenericAI? b = brain;
        if (b is null || !Alive(b) || !b.isActiveAndEnabled || b.target is null) return;
        if (b.isStriking)
        {
            // A new strike has started: the approach warning, if any, has been spent on it.
            _warnedApproach = false;
            float next = b.strikeReadyAt;
            // The strike after this one only comes if the enemy is still in range when it is due.
            if (b.behavior != MyBehaviour.Attack || next == _warnedFor) return;
            if (Time.time < next - windUpSeconds) return;
            _warnedFor = next;
            Warn();
            return;
        }
        if (b.behavior == MyBehaviour.Find && !_warnedApproach && b.lastDistance <= b.distanceToAttack + approachMargin)
        {
            _warnedApproach = true;
            Warn();
        }
        else if (b.behavior == MyBehaviour.Find && b.lastDistance > b.distanceToAttack + approachMargin * 2f)
        {
            // Backed off out of reach: the next approach warns again.
            _warnedApproach = false;
        }
    }

    private void Warn()
    {
        _warnings++;
        if (animator is not null && Alive(animator) && animator.isActiveAndEnabled) animator.SetTrigger(windUpTrigger);
        if (source is not null && Alive(source) && clip is not null) source.PlayOneShot(clip);
    }
}
