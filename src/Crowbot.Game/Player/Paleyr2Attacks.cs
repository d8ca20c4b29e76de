using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>Attacks for robots whose attack animations are listed by state name; they play on layer 6.</summary>
public class Paleyr2Attacks : Behaviour
{
    public string[] attackNames = Array.Empty<string>();
    public Animator anims = null!;

    [NonSerialized] private bool _reportedMissingName;

    protected override void Start()
    {
        anims = GetComponent<Animator>()!;
    }

    /// <summary>0, 1 and 3 play their attack; 2 and every other number do nothing.</summary>
    public void AttackPlayer2(int no)
    {
        if (no != 0 && no != 1 && no != 3) return;
        if (anims is null) return;
        if (no >= attackNames.Length || string.IsNullOrEmpty(attackNames[no]))
        {
            if (!_reportedMissingName)
            {
                _reportedMissingName = true;
                Debug.LogWarning($"'{name}': attack {no} has no animation state name ({attackNames.Length} listed).");
            }
            return;
        }
        anims.SetLayerWeight(6, 1f);
        anims.Play(attackNames[no]);
    }
}
