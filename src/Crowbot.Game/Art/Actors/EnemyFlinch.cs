using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// Makes an enemy flinch when it is hurt: whenever its health has dropped since the last frame and it is still
/// alive, its hit reaction plays the "Damage" animation. Watching the health (rather than hooking each attacker)
/// means blows, bullets, rockets and car hits all show the same reaction; the killing blow shows none, because the
/// death sequence takes over.
/// </summary>
public class EnemyFlinch : Behaviour, Crowbot.Game.Enemies.IRespawn
{
    public AIDamage? health;

    /// <summary>The hit reaction; it sits beside the animation controller, which may be on a child.</summary>
    public GetAnimator? reaction;

    [NonSerialized] private float _last = float.NaN;

    /// <summary>How many times the reaction has been played, for the curious (tests, debugging).</summary>
    public int flinches { get; private set; }

    protected override void Start()
    {
        health ??= GetComponent<AIDamage>();
        reaction ??= GetComponentInChildren<GetAnimator>();
    }

    /// <summary>A person brought back starts watching its health afresh (its old health is no hurt).</summary>
    public void OnRespawn()
    {
        _last = float.NaN;
        flinches = 0;
    }

    protected override void Update()
    {
        AIDamage? h = health;
        if (h is null || !Alive(h)) return;
        float now = h.currentHealth;
        bool hurt = !float.IsNaN(_last) && now < _last;
        _last = now;
        if (!hurt || h.isDead || reaction is null || !Alive(reaction)) return;
        reaction.Animations();
        flinches++;
    }
}
