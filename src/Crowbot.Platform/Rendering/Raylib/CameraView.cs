using System.Numerics;

namespace Crowbot.Platform.Rendering;

/// <summary>Everything the backend needs to draw from one camera.</summary>
internal struct CameraView
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 Eye;
    public float Far;
}
