namespace Crowbot.Game.City;

/// <summary>What building one city made and how long each stage took (milliseconds of wall-clock time).</summary>
public sealed class CityBuildStats
{
    /// <summary>Renderers of merged meshes (each one mesh, one material).</summary>
    public int MergedRenderers { get; internal set; }

    /// <summary>Renderers of repeated props that share meshes and draw instanced.</summary>
    public int InstancedRenderers { get; internal set; }

    /// <summary>Distinct mesh-and-material pairs: the draw calls when the whole city is in view (before mesh splitting and the sky).</summary>
    public int Batches { get; internal set; }

    /// <summary>Triangles drawn with everything in view, every instance counted.</summary>
    public int Triangles { get; internal set; }

    public int Vertices { get; internal set; }

    public int Colliders { get; internal set; }

    public int NavCells { get; internal set; }

    public double ArtMs { get; internal set; }

    public double ObjectsMs { get; internal set; }

    public double CollidersMs { get; internal set; }

    public double NavigationMs { get; internal set; }

    public double TotalMs { get; internal set; }

    public override string ToString() =>
        $"{MergedRenderers} merged + {InstancedRenderers} instanced renderers, {Batches} batches, {Triangles} triangles, {Vertices} vertices, " +
        $"{Colliders} colliders, {NavCells} walkable cells; art {ArtMs:0.0} ms, objects {ObjectsMs:0.0} ms, colliders {CollidersMs:0.0} ms, " +
        $"navigation {NavigationMs:0.0} ms, total {TotalMs:0.0} ms";
}
