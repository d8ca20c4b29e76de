using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>
/// Turns the tank's turret towards where the player aims. The aim is a compass heading in the world, moved by the
/// look controls (mouse or right stick) through <see cref="Aim"/>; the turret swings towards it at
/// <see cref="turnSpeed"/>, so it keeps pointing at its target while the hull steers underneath. The guns ride on
/// the turret, so they fire where it points, and the tank's camera trails the turret's heading. A driver who has
/// not aimed since getting in has the turret fixed on the hull instead, so steering alone still aims the guns.
/// </summary>
public class TankTurret : Behaviour
{
    public Transform? turret;

    /// <summary>How fast the turret swings, degrees per second.</summary>
    public float turnSpeed = 100f;

    [NonSerialized] private float _aim;
    [NonSerialized] private float _local;
    [NonSerialized] private bool _reportedBadAim;
    [NonSerialized] private bool _aimedSinceBoarding;

    /// <summary>The heading aimed at, degrees (0 = +Z, 90 = +X).</summary>
    public float aimHeading => _aim;

    /// <summary>The turret's angle on the hull, degrees (0 = straight ahead), within -180 to 180.</summary>
    public float turretAngle => _local;

    /// <summary>The heading the turret (and its guns) points at now, degrees.</summary>
    public float turretHeading => Wrap(HullHeading() + _local);

    protected override void OnEnable()
    {
        // Getting in aims where the turret already points, so nothing swings round on its own.
        _aim = Wrap(HullHeading() + _local);
        _aimedSinceBoarding = false;
    }

    /// <summary>Moves the aim by <paramref name="degrees"/> (positive turns right, seen from above).</summary>
    public void Aim(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            if (!_reportedBadAim)
            {
                _reportedBadAim = true;
                Debug.LogWarning($"'{name}': ignored an aim of {degrees} degrees.");
            }
            return;
        }
        if (MathF.Abs(degrees) > 1e-3f) _aimedSinceBoarding = true;
        _aim = Wrap(_aim + degrees);
    }

    protected override void Update()
    {
        if (turret is null || !Alive(turret)) return;
        // Until the player first aims, the turret rides with the hull: a keyboard-only driver fires where they steer.
        if (!_aimedSinceBoarding) _aim = Wrap(HullHeading() + _local);
        float wanted = Mathf.DeltaAngle(HullHeading(), _aim);
        _local = Wrap(Mathf.MoveTowardsAngle(_local, wanted, MathF.Max(0f, turnSpeed) * Time.deltaTime));
        turret.localRotation = Rotation.Euler(0f, _local, 0f);
    }

    private float HullHeading()
    {
        System.Numerics.Vector3 f = transform.forward;
        return f.X * f.X + f.Z * f.Z > 1e-6f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : 0f;
    }

    private static float Wrap(float degrees) => Mathf.DeltaAngle(0f, degrees);
}
