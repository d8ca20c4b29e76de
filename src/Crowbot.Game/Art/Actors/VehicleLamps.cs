using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The lamps of a vehicle and the light its head lamps throw on the road. The lamps are drawn unlit, so they keep their
/// colour (warm white at the front, red at the back) when the street around them goes dark; at night they burn a little
/// brighter and a soft beam lies on the road ahead, added to what is under it: one flat mesh per vehicle, no light to
/// add up per pixel. <see cref="SetNight"/> moves all of them at once (the city's night lights call it each frame).
/// </summary>
public static class VehicleLamps
{
    /// <summary>How far ahead of the lamps the beam reaches, and how wide it is near and far.</summary>
    public const float BeamLength = 14f, BeamNear = 2.2f, BeamFar = 6.5f;

    /// <summary>Beam colour at full night.</summary>
    public static readonly Color BeamColor = new(0.5f, 0.45f, 0.32f);

    private static Mesh? _beamMesh;
    private static Texture2D? _beamTexture;

    // Each world has its own pair: one scene's night must not light another's vehicles.
    private sealed class Pair
    {
        public readonly Material lamps = new(ShaderKind.Unlit, new Color(0.82f, 0.82f, 0.82f)) { name = "Vehicle lamps" };
        public readonly Material beam = new(ShaderKind.Unlit, Color.black) { name = "Vehicle beam", blendMode = BlendMode.Additive, mainTexture = BeamTexture };
    }

    private static readonly WorldLocal<Pair> Materials = new(static () => new Pair());

    /// <summary>Unlit, vertex-coloured: a lamp shows its own colour whatever the light (the running world's).</summary>
    public static Material Lamps => Materials.Value.lamps;

    /// <summary>The beam on the road: added light, black (nothing) by day (the running world's).</summary>
    public static Material Beam => Materials.Value.beam;

    /// <summary>
    /// Gives <paramref name="root"/> the model's lamps and, with <paramref name="beam"/>, the beam ahead of its head
    /// lamps and the <see cref="VehicleLights"/> that shows it only at night.
    /// </summary>
    public static void Attach(Transform root, VehicleModel model, bool beam = true)
    {
        if (model.lamps is null) return;
        ActorParts.Add(root, "Lamps", model.lamps, Lamps);
        if (!beam || model.headlights.Length == 0) return;
        Vector3 front = Vector3.Zero;
        float z = float.MinValue;
        foreach (Vector3 h in model.headlights)
        {
            front += h;
            z = MathF.Max(z, h.Z);
        }
        front /= model.headlights.Length;
        GameObject b = ActorParts.Add(root, "Beam", BeamMesh, Beam);
        b.transform.localPosition = new Vector3(front.X, 0.04f, z);
        MeshRenderer r = b.GetComponent<MeshRenderer>()!;
        r.enabled = false;
        // The beam in view is not the car in view: a far car whose light reaches round a corner may still be taken away.
        r.countsAsSeen = false;
        root.gameObject.AddComponent<VehicleLights>().beam = r;
    }

    /// <summary>Sets the lamps and the beams of every vehicle for night level <paramref name="level"/> (0 day, 1 full night).</summary>
    public static void SetNight(float level)
    {
        float n = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
        float lamp = 0.82f + 0.18f * n;
        Lamps.color = new Color(lamp, lamp, lamp);
        Beam.color = new Color(BeamColor.r * n, BeamColor.g * n, BeamColor.b * n);
    }

    /// <summary>A flat trapezium on the road from the lamps forward (+Z), its texture bright near and fading ahead and at the sides.</summary>
    public static Mesh BeamMesh
    {
        get
        {
            lock (Gate) return _beamMesh ??= MakeBeamMesh();
        }
    }

    private static readonly object Gate = new();

    private static Texture2D BeamTexture
    {
        get
        {
            lock (Gate) return _beamTexture ??= MakeBeamTexture();
        }
    }

    private static Mesh MakeBeamMesh()
    {
        var b = new MeshBuilder();
        float n = BeamNear * 0.5f, f = BeamFar * 0.5f;
        int i0 = b.AddVertex(new Vector3(-n, 0f, 0f), Vector3.UnitY, new Vector2(0f, 0f));
        int i1 = b.AddVertex(new Vector3(n, 0f, 0f), Vector3.UnitY, new Vector2(1f, 0f));
        int i2 = b.AddVertex(new Vector3(f, 0f, BeamLength), Vector3.UnitY, new Vector2(1f, 1f));
        int i3 = b.AddVertex(new Vector3(-f, 0f, BeamLength), Vector3.UnitY, new Vector2(0f, 1f));
        b.AddTriangleFacing(i0, i1, i2, Vector3.UnitY);
        b.AddTriangleFacing(i0, i2, i3, Vector3.UnitY);
        return b.Build("Head lamp beam");
    }

    private static Texture2D MakeBeamTexture()
    {
        const int w = 32, h = 64;
        var t = new Texture2D(w, h) { name = "head lamp beam", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            float along = (y + 0.5f) / h;
            // Strongest a little ahead of the bumper, gone by the far end.
            float fade = MathF.Min(1f, along * 6f) * MathF.Pow(1f - along, 1.6f);
            for (int x = 0; x < w; x++)
            {
                float across = MathF.Abs((x + 0.5f) / w * 2f - 1f);
                float v = fade * (1f - across * across);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }
        t.Apply();
        return t;
    }
}
