using System.Numerics;
using Raylib_cs;
using Color = Crowbot.Platform.Core.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// The mesh draws of one frame as the backend issued them: the GPU parts, the program, the material's state and the
/// matrices. The render bench replays them through raylib alone, so the bare loop draws exactly the game's triangles
/// with the game's shaders. Recording allocates; it is never on in play.
/// </summary>
internal sealed class DrawRecording
{
    internal struct Draw
    {
        public RlMesh Part;
        public string MeshName;
        public string MaterialName;
        public ShaderProgram Program;
        public Raylib_cs.Color Color;
        public Raylib_cs.Texture2D Texture;
        public Vector4 TexTransform;
        public Vector3 Emission;
        public Raylib_cs.Texture2D EmissionMask;
        public Vector4 EmissionWeights;
        public BlendMode Blend;
        public bool DoubleSided;
        public Matrix4x4[] Matrices;
    }

    /// <summary>One camera of the frame: its view and lights, and the first of <see cref="Draws"/> drawn from it.</summary>
    internal readonly record struct Pass(int FirstDraw, CameraView View, LightingState Lighting);

    public readonly List<Draw> Draws = new();

    public readonly List<Pass> Passes = new();

    public void BeginCamera(in CameraView view, LightingState lighting)
    {
        var copy = new LightingState();
        lighting.CopyTo(copy);
        Passes.Add(new Pass(Draws.Count, view, copy));
    }

    public long Triangles { get; private set; }

    public void Add(Mesh mesh, ReadOnlySpan<RlMesh> parts, ShaderProgram program, Material material, ReadOnlySpan<Matrix4x4> raylibMatrices)
    {
        Raylib_cs.Material m = program.Material;
        Color e = material.GetColor(Material.EmissionProperty);
        Vector2 scale = material.mainTextureScale, offset = material.mainTextureOffset;
        for (int i = 0; i < parts.Length; i++)
        {
            Draws.Add(new Draw
            {
                Part = parts[i],
                MeshName = mesh.name,
                MaterialName = material.name,
                Program = program,
                Color = GetColor(m),
                Texture = GetTexture(m, MaterialMapIndex.Albedo),
                TexTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y),
                Emission = new Vector3(e.r, e.g, e.b),
                EmissionMask = GetTexture(m, MaterialMapIndex.Emission),
                EmissionWeights = RaylibRenderBackend.EmissionWeights(material),
                Blend = material.blendMode,
                DoubleSided = material.doubleSided,
                Matrices = raylibMatrices.ToArray(),
            });
            Triangles += (long)parts[i].TriangleCount * raylibMatrices.Length;
        }
    }

    private static unsafe Raylib_cs.Color GetColor(Raylib_cs.Material m) => m.Maps[0].Color;

    private static unsafe Raylib_cs.Texture2D GetTexture(Raylib_cs.Material m, MaterialMapIndex map) => m.Maps[(int)map].Texture;
}
