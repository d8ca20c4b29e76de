using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Player;

/// <summary>Takes away the parked dummy helicopter once the player reaches this trigger volume.</summary>
public class RemoveGameObject : Behaviour, ITriggerReceiver
{
    public GameObject dummyHeli = null!;

    public void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.gameObject.CompareTag("Player")) return;
        if (Alive(dummyHeli)) dummyHeli.SetActive(false);
    }
}
