namespace Crowbot.Platform.Physics;

/// <summary>
/// A behaviour that hears when the solid colliders on its object (or riding its rigidbody) start and stop touching
/// another: OnCollisionEnter with where they touch, OnCollisionExit when they part. Sent after the physics step, only
/// while the behaviour is enabled and active; it implements the ones it needs.
/// </summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}
