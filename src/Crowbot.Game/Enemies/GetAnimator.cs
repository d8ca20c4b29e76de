using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>Plays the enemy's "Damage" animation when the scene asks (a hit reaction bound to an event).</summary>
public class GetAnimator : Behaviour
{
    public const string DamageState = "Damage";

    public Animator? anims;

    protected override void Start()
    {
        anims = GetComponent<Animator>();
    }

    public void Animations()
    {
        if (anims is not null && Alive(anims)) anims.Play(DamageState);
    }
}
