using System.Numerics;

namespace Crowbot.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including both caps,
/// along the local axis picked by <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). A height under two radii
/// leaves a sphere.
/// </summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || _radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || _height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            int d = value is >= 0 and <= 2 ? value : 1;
            if (_direction == d) return;
            _direction = d;
            ShapeChanged();
        }
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale) =>
        ColliderGeometry.Capsule(_radius, _height, _direction, lossyScale);

    internal override Quaternion AxisRotation => ColliderGeometry.CapsuleAxisRotation(_direction);
}
