namespace Crowbot.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next physics step (mass matters).</summary>
    Force = 0,

    /// <summary>Metres per second squared, acting over the next physics step (mass ignored).</summary>
    Acceleration = 5,

    /// <summary>Newton-seconds, a kick applied at the next physics step (mass matters).</summary>
    Impulse = 1,

    /// <summary>Metres per second added at the next physics step (mass ignored).</summary>
    VelocityChange = 2,
}
