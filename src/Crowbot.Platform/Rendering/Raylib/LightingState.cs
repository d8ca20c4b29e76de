using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>The lights, ambient and fog that one frame is drawn with; filled by the render system, read by the backend.</summary>
internal sealed class LightingState
{
    public const int MaxPointLights = ShaderSources.MaxPointLights;

    /// <summary>The way the sun's light travels (its forward direction).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Vector3 SunColor = new(1f, 0.96f, 0.9f);
    public Vector3 MoonDirection = -Vector3.UnitY;
    public Vector3 MoonColor;
    public Vector3 AmbientSky = new(0.35f, 0.38f, 0.45f);
    public Vector3 AmbientGround = new(0.2f, 0.18f, 0.16f);
    public Vector3 FogColor = new(0.7f, 0.75f, 0.8f);
    public float FogStart = 60f;
    public float FogEnd = 300f;
    public bool Fog;
    public int PointCount;
    public readonly Vector4[] PointPositionRange = new Vector4[MaxPointLights];
    public readonly Vector3[] PointColor = new Vector3[MaxPointLights];

    public void CopyTo(LightingState o)
    {
        o.SunDirection = SunDirection;
        o.SunColor = SunColor;
        o.MoonDirection = MoonDirection;
        o.MoonColor = MoonColor;
        o.AmbientSky = AmbientSky;
        o.AmbientGround = AmbientGround;
        o.FogColor = FogColor;
        o.FogStart = FogStart;
        o.FogEnd = FogEnd;
        o.Fog = Fog;
        o.PointCount = PointCount;
        PointPositionRange.CopyTo(o.PointPositionRange, 0);
        PointColor.CopyTo(o.PointColor, 0);
    }
}
