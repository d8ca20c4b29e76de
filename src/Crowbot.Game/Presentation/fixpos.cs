using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

// The scene data knows this component by its lower-case name, so the name stays.
#pragma warning disable CS8981

/// <summary>Pins its object to its parent's origin every frame, whatever animation or physics did to it.</summary>
public class fixpos : Behaviour
{
    protected override void Update()
    {
        transform.localPosition = Vector3.Zero;
    }
}
