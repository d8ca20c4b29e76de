using Crowbot.Platform.Rendering;

namespace Crowbot.Game.City.Art;

/// <summary>Everything <see cref="CityArtBuilder"/> made for one city: merged meshes, the river surface and the shared prop meshes.</summary>
public sealed class CityArt : IDisposable
{
    public List<CityArtPiece> Pieces { get; } = new();

    /// <summary>The river surface (drawn with <see cref="CitySurfaceKind.Water"/>), kept apart for the water's own object.</summary>
    public Mesh River { get; internal set; } = null!;

    public CityPropMeshes Props { get; internal set; } = null!;

    public int TriangleCount
    {
        get
        {
            int n = River.triangleCount;
            foreach (CityArtPiece p in Pieces) n += p.Mesh.triangleCount;
            return n;
        }
    }

    public void Dispose()
    {
        foreach (CityArtPiece p in Pieces) p.Mesh.Dispose();
        River.Dispose();
        Props.Dispose();
    }
}
