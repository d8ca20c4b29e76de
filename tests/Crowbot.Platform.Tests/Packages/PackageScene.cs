using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Physics;

namespace Crowbot.Platform.Tests.Packages;

/// <summary>
/// A headless host at 60 frames a second (physics at its own 50 steps a second, as in the game) with helpers for
/// small scenes of floors, walls and kerbs. Restores the global physics settings when disposed.
/// </summary>
public sealed class PackageScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public PackageScene(float frameTime = Frame)
    {
        Host = new HeadlessHost(frameTime);
        Crowbot.Platform.Physics.Physics.gravity = new Vector3(0f, -9.81f, 0f);
        Crowbot.Platform.Physics.Physics.queriesHitTriggers = true;
    }

    public HeadlessHost Host { get; }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public static BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A static floor whose top face is at y = 0, <paramref name="size"/> metres on a side.</summary>
    public static BoxCollider Floor(float size = 200f) => Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    public void Dispose()
    {
        Host.Dispose();
        Crowbot.Platform.Physics.Physics.gravity = new Vector3(0f, -9.81f, 0f);
    }
}
