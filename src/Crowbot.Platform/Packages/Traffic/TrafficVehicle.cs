using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.Packages.Traffic;

/// <summary>
/// One car the traffic drives: where it is on the roads (a lane, or a turn across a junction) and how fast it goes.
/// A car taken away far from the player is parked and driven again later, with the same record.
/// </summary>
public sealed class TrafficVehicle
{
    internal TrafficVehicle(GameObject gameObject, int carType, float cruiseSpeed)
    {
        this.gameObject = gameObject;
        transform = gameObject.transform;
        this.carType = carType;
        this.cruiseSpeed = cruiseSpeed;
    }

    public GameObject gameObject { get; }
    public Transform transform { get; }

    /// <summary>Index of the template it was made from.</summary>
    public int carType { get; }

    /// <summary>The lane it is on, or the lane its turn leads to while it crosses a junction.</summary>
    public int lane { get; internal set; } = -1;

    /// <summary>Metres of its centre along the lane.</summary>
    public float laneDistance { get; internal set; }

    /// <summary>The turn it is on (-1 while on a lane).</summary>
    public int turn { get; internal set; } = -1;

    /// <summary>Metres of its centre along the turn.</summary>
    public float turnDistance { get; internal set; }

    /// <summary>The turn it will take at the end of its lane.</summary>
    public int nextTurn { get; internal set; } = -1;

    /// <summary>The junction ahead it may cross or is crossing (-1 for none).</summary>
    public int heldJunction { get; internal set; } = -1;

    /// <summary>The junction behind it still has its tail in (-1 for none).</summary>
    public int tailJunction { get; internal set; } = -1;

    /// <summary>The turn it came through that junction by.</summary>
    public int tailTurn { get; internal set; } = -1;

    public float speed { get; internal set; }
    public float cruiseSpeed { get; internal set; }

    /// <summary>True while something on the obstacle layers blocks the road ahead.</summary>
    public bool blocked { get; internal set; }

    public Vector3 position { get; internal set; }
    public Vector3 forward { get; internal set; } = Vector3.UnitZ;

    internal readonly List<Renderer> renderers = new();
    internal readonly List<ITrafficReuse> reuse = new();
    internal int createdFrame;

    // The road height under the car, and where it was last probed.
    internal float groundY;
    internal Vector3 groundProbedAt;
    internal bool groundKnown;
    internal int waitingAt = -1;
    internal long waitOrder;

    /// <summary>Back to a fresh start: nowhere on the roads, standing, nothing held or waited for.</summary>
    internal void Restart(float cruise)
    {
        cruiseSpeed = cruise;
        lane = -1;
        laneDistance = 0f;
        turn = -1;
        turnDistance = 0f;
        nextTurn = -1;
        heldJunction = -1;
        tailJunction = -1;
        tailTurn = -1;
        speed = 0f;
        blocked = false;
        groundKnown = false;
        waitingAt = -1;
        waitOrder = 0;
        forward = Vector3.UnitZ;
    }
}
