using Crowbot.Platform.Core;

namespace Crowbot.Platform.Physics;

/// <summary>A shape that takes part in physics contacts and queries.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
