using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

/// <summary>
/// A flat lot to stand actors on, on the game's ground layer, and a log that keeps each line's level, so a test
/// can say that building and running an actor wrote no warning and no error.
/// </summary>
public abstract class ActorsTestBase : GameTestBase, ILogSink
{
    private readonly List<(LogLevel level, string line)> _lines = new();

    protected ActorsTestBase()
    {
        Debug.AddSink(this);
        CityLayers.Register();
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add((level, line));
    }

    /// <summary>Warnings and errors written so far.</summary>
    protected List<string> Problems()
    {
        lock (_lines) return _lines.Where(l => l.level >= LogLevel.Warning).Select(l => l.line).ToList();
    }

    protected void AssertNoProblems() => Assert.Empty(Problems());

    /// <summary>A 200 m square of solid ground with its top at y = 0.</summary>
    protected static GameObject Ground()
    {
        var g = new GameObject("Ground") { layer = CityLayers.Ground };
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        return g;
    }

    /// <summary><see cref="Ground"/> with a navigation mesh over it.</summary>
    protected static GameObject WalkableGround()
    {
        GameObject g = Ground();
        NavMesh.Bake(new NavMeshBuildSettings(), new[] { NavMeshBuildSource.Walkable(Vector3.Zero, new Vector2(120f, 120f)) });
        return g;
    }

    public override void Dispose()
    {
        Debug.RemoveSink(this);
        base.Dispose();
    }
}
