using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Actors;

/// <summary>
/// The beacon over a place a mission sends the player to: a tall gold column that stands far above the roofs, so
/// it can be seen down the streets and over the blocks from anywhere in the district, and a pulsing ring on the
/// ground where the place is. Both are unlit, so the column is as bright at night as by day (gold reads against a
/// blue sky and a dark one, and for every common kind of colour blindness).
/// </summary>
public static class ActorsBeacon
{
    /// <summary>How tall the column stands, metres: well above the tallest tower.</summary>
    public const float Height = 160f;

    public static readonly Color Gold = new(1f, 0.76f, 0.16f);

    private static Material? _core, _halo, _ring;
    private static Mesh? _coreMesh, _haloMesh;

    /// <summary>The solid middle of the column: nearly opaque, with a glow that keeps it bright in the dark and the haze.</summary>
    public static Material CoreMaterial => _core ??= Glowing("Beacon core", new Color(Gold.r, Gold.g, Gold.b, 0.85f), 0.9f);

    /// <summary>The soft light round the column.</summary>
    public static Material HaloMaterial => _halo ??= Glowing("Beacon halo", new Color(Gold.r, Gold.g * 0.9f, Gold.b, 0.25f), 0.35f);

    private static Material Glowing(string name, Color color, float glow)
    {
        var m = new Material(ShaderKind.Unlit, color) { name = name, blendMode = BlendMode.Transparent, doubleSided = true };
        m.SetColor(Material.EmissionProperty, new Color(Gold.r * glow, Gold.g * glow, Gold.b * glow));
        return m;
    }

    private static Material RingMaterial => _ring ??= new Material(ShaderKind.Unlit, Gold)
    {
        name = "Beacon ring",
        blendMode = BlendMode.Additive,
        doubleSided = true,
    };

    /// <summary>A template of the beacon, standing on the ground at its origin.</summary>
    public static GameObject CreateTemplate()
    {
        GameObject t = GameObject.CreateTemplate("Beacon");
        _coreMesh ??= MeshPrimitives.Cylinder(0.7f, Height, 12);
        _haloMesh ??= MeshPrimitives.Cylinder(2.2f, Height, 16);
        GameObject core = ActorParts.Add(t.transform, "Column", _coreMesh, CoreMaterial);
        core.transform.localPosition = new Vector3(0f, Height * 0.5f, 0f);
        GameObject halo = ActorParts.Add(t.transform, "Halo", _haloMesh, HaloMaterial);
        halo.transform.localPosition = new Vector3(0f, Height * 0.5f, 0f);

        GameObject ring = ActorParts.Add(t.transform, "Ring", ActorMeshes.Ring, RingMaterial);
        ring.transform.localPosition = new Vector3(0f, 0.08f, 0f);
        TweenAnimation pulse = ring.AddComponent<TweenAnimation>();
        pulse.animationType = TweenAnimationType.PingPongScale;
        pulse.from = new Vector3(3.5f, 1f, 3.5f);
        pulse.to = new Vector3(4.5f, 1f, 4.5f);
        pulse.duration = 0.9f;
        ring.transform.localScale = pulse.from;
        return t;
    }
}
