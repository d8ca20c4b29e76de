using System.Diagnostics;
using System.Numerics;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Raylib_cs;

namespace Crowbot.Bench;

/// <summary>
/// The two baselines of the render bench, both in the game's window and run: the bare loop, which replays the mesh
/// draws the game issued in recorded frames (the same parts, matrices, programs, colours and textures, with the same
/// camera and lights) straight through raylib with nothing of the engine or the game around them; and the empty
/// frame (clear and swap), the ceiling of the renderer.
/// </summary>
public static class BareReplay
{
    /// <summary>
    /// Frame times of <paramref name="frames"/> bare frames, cycling through the recordings so that each is shown for as
    /// many frames as the game showed it (<paramref name="framesPerRecording"/>).
    /// </summary>
    internal static double[] Frames(DesktopHost host, IReadOnlyList<DrawRecording> recordings, int frames, int framesPerRecording, bool noPixels = false,
        Func<DrawRecording.Draw, ShaderProgram>? programFor = null)
    {
        RaylibRenderBackend backend = host.RenderBackend;
        var times = new double[frames];
        var clear = new Raylib_cs.Color(120, 160, 200, 255);
        int per = Math.Max(1, framesPerRecording);
        for (int f = 0; f < frames; f++)
        {
            DrawRecording rec = recordings[(f / per) % recordings.Count];
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            // A one-pixel scissor leaves the vertex work and takes away nearly all the pixel work.
            if (noPixels) Raylib.BeginScissorMode(0, 0, 1, 1);
            for (int p = 0; p < rec.Passes.Count; p++)
            {
                DrawRecording.Pass pass = rec.Passes[p];
                int end = p + 1 < rec.Passes.Count ? rec.Passes[p + 1].FirstDraw : rec.Draws.Count;
                backend.BeginCamera(pass.View, pass.Lighting);
                for (int i = pass.FirstDraw; i < end; i++)
                {
                    DrawRecording.Draw d = rec.Draws[i];
                    if (programFor is not null)
                    {
                        d.Program = programFor(d);
                        d.Program.SetFrame(pass.Lighting, pass.View.Eye);
                    }
                    Draw(d);
                }
                backend.EndCamera();
            }
            if (noPixels) Raylib.EndScissorMode();
            Raylib.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }

    private static unsafe void Draw(in DrawRecording.Draw d)
    {
        ShaderProgram p = d.Program;
        p.Material.Maps[0].Color = d.Color;
        p.Material.Maps[0].Texture = d.Texture;
        p.Set(p.TexTransform, d.TexTransform);
        p.Set(p.Emission, d.Emission);
        if (p.HasEmissionMask)
        {
            p.Material.Maps[(int)MaterialMapIndex.Emission].Texture = d.EmissionMask;
            p.Set(p.EmissionWeights, d.EmissionWeights);
        }
        bool blended = d.Blend != Crowbot.Platform.Rendering.BlendMode.Opaque;
        if (blended)
        {
            Rlgl.SetBlendMode(d.Blend == Crowbot.Platform.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.DisableDepthMask();
        }
        if (d.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (d.Matrices.Length > 1)
        {
            fixed (Matrix4x4* m = d.Matrices) Raylib.DrawMeshInstanced(d.Part, p.Material, m, d.Matrices.Length);
        }
        else
        {
            Raylib.DrawMesh(d.Part, p.Material, d.Matrices[0]);
        }
        if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
        if (blended)
        {
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Frame times of clear-and-swap frames.</summary>
    public static double[] Empty(int frames)
    {
        var times = new double[frames];
        var clear = new Raylib_cs.Color(120, 160, 200, 255);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Raylib.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return times;
    }
}
