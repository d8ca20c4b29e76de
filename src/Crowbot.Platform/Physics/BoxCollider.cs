using System.Numerics;

namespace Crowbot.Platform.Physics;

/// <summary>A box, <see cref="size"/> long on the object's local axes, around <see cref="Collider.center"/>.</summary>
public class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            if (!JitterConvert.IsFinite(value) || _size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override ColliderGeometry BuildGeometry(Vector3 lossyScale) => ColliderGeometry.Box(_size, lossyScale);
}
