using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Presentation;

/// <summary>
/// The wreck of a car: when it appears, every loose part (each rigid body on it and its active children)
/// gets one upward push, so the pieces jump before they settle.
/// </summary>
public class DestroyedCar : Behaviour
{
    private static readonly Vector3 Kick = new(0f, 300f, 0f);

    [NonSerialized] private readonly List<Rigidbody> _bodies = new();

    protected override void OnEnable()
    {
        gameObject.GetComponentsInChildren(false, _bodies);
        foreach (Rigidbody body in _bodies)
        {
            body.AddForce(Kick, ForceMode.Force);
        }
        _bodies.Clear();
    }
}
