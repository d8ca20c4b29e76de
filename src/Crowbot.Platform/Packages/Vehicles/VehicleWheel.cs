using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Vehicles;

/// <summary>
/// One ray-cast wheel of a <see cref="VehicleController"/>: where it hangs on the body, how big it is, whether it
/// steers and whether the engine drives it. The run-time state (compression, contact) is the controller's.
/// </summary>
[Serializable]
public sealed class VehicleWheel
{
    /// <summary>The wheel's centre at full extension, in the vehicle's own axes.</summary>
    public Vector3 localPosition;

    public float radius = 0.35f;

    public bool steers;

    public bool drives = true;

    /// <summary>Optional model placed on the contact and spun with the distance rolled.</summary>
    public Transform? visual;

    [NonSerialized] internal bool grounded;
    [NonSerialized] internal float compression;
    [NonSerialized] internal float lastCompression;
    [NonSerialized] internal Vector3 contactPoint;
    [NonSerialized] internal Vector3 contactNormal;
    [NonSerialized] internal float spin;

    public VehicleWheel()
    {
    }

    public VehicleWheel(Vector3 localPosition, float radius, bool steers, bool drives)
    {
        this.localPosition = localPosition;
        this.radius = radius;
        this.steers = steers;
        this.drives = drives;
    }

    /// <summary>Whether the wheel touched the ground at the last physics step.</summary>
    public bool isGrounded => grounded;

    /// <summary>How far the spring is pushed in, metres.</summary>
    public float suspensionCompression => compression;
}
