using System.Numerics;

namespace Crowbot.Game.Level.Content;

/// <summary>Where the cut-scene camera is at a time, and what it looks at.</summary>
public sealed class CameraKeyEntry
{
    public float time;
    public Vector3 position;
    public Vector3 lookAt;
}
