using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>Plays the rooster's walk on demand (the cart's rider pedalling).</summary>
public class RoosterMoverCart : Behaviour
{
    public Animator anims = null!;

    protected override void Start()
    {
        anims = GetComponent<Animator>()!;
    }

    public void MoveUp() => anims?.Play("walk_0");
}
