using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Tests.Scenes;

/// <summary>Counts the bodies that enter the trigger it sits beside, by name.</summary>
public sealed class CityTriggerProbe : Behaviour, ITriggerReceiver
{
    public readonly List<string> entered = new();

    public void OnTriggerEnter(Collider other) => entered.Add(other.gameObject.name);
}
