using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The gear every walking robot carries whichever robot is chosen: a spur blade at the right wing tip, twin
/// thrusters on the back, an antenna on the head. Each mesh is laid out around its bone's pivot.
/// </summary>
public static class RobotAttachments
{
    private static Mesh? _blade, _thrusters, _antenna;

    private static readonly Color Steel = new(0.72f, 0.75f, 0.8f);
    private static readonly Color Dark = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Hot = new(1f, 0.55f, 0.15f);

    /// <summary>A short blade pointing forward from the wing tip.</summary>
    public static Mesh SpurBlade => _blade ??= Build("Spur blade", b =>
    {
        b.Add(ActorParts.Cube, new Vector3(0.02f, 0f, 0f), Quaternion.Identity, new Vector3(0.08f, 0.1f, 0.16f), Dark);
        b.Add(ActorParts.Cone, new Vector3(0.02f, 0f, 0.3f), Rotation.Euler(90f, 0f, 0f), new Vector3(0.07f, 0.45f, 0.14f), Steel);
    });

    /// <summary>Two exhaust pods on the back with glowing nozzles.</summary>
    public static Mesh Thrusters => _thrusters ??= Build("Back thrusters", b =>
    {
        for (int side = -1; side <= 1; side += 2)
        {
            b.Add(ActorParts.Rod, new Vector3(side * 0.2f, 0.35f, -0.62f), Rotation.Euler(-10f, 0f, 0f), new Vector3(0.16f, 0.5f, 0.16f), Dark);
            b.Add(ActorParts.Rod, new Vector3(side * 0.2f, 0.08f, -0.58f), Rotation.Euler(-10f, 0f, 0f), new Vector3(0.12f, 0.06f, 0.12f), Hot);
        }
        b.Add(ActorParts.Cube, new Vector3(0f, 0.4f, -0.56f), Quaternion.Identity, new Vector3(0.3f, 0.2f, 0.08f), Steel);
    });

    /// <summary>A thin aerial with a ball tip, leaning back from the head.</summary>
    public static Mesh Antenna => _antenna ??= Build("Antenna", b =>
    {
        b.Add(ActorParts.Rod, new Vector3(0.18f, 0.55f, -0.1f), Rotation.Euler(-15f, 0f, 0f), new Vector3(0.03f, 0.45f, 0.03f), Dark);
        b.Add(ActorParts.Ball, new Vector3(0.18f, 0.78f, -0.16f), Quaternion.Identity, new Vector3(0.08f), Hot);
    });

    private static Mesh Build(string name, Action<MeshBuilder> parts)
    {
        var b = new MeshBuilder();
        parts(b);
        return b.Build(name);
    }
}
