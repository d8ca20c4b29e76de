namespace Crowbot.Platform.Physics;

/// <summary>
/// A behaviour that hears the trigger callbacks of the colliders on its object (and of the colliders riding its
/// rigidbody): OnTriggerEnter in the first step a pair overlaps, OnTriggerStay in each later step while it still does,
/// OnTriggerExit in the first step it no longer does. Sent after the physics step, only while the behaviour is
/// enabled and active; it implements the ones it needs.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}
