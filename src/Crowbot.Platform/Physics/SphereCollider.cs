using System.Numerics;

namespace Crowbot.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.center"/>; the radius grows with the largest axis of the world scale.</summary>
public class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale) => ColliderGeometry.Sphere(_radius, lossyScale);
}
