using System.Numerics;
using Crowbot.Platform.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Crowbot.Platform.Rendering;

/// <summary>One compiled shader with the locations of our own uniforms and a raylib material that uses it.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly RlShader Shader;
    public RlMaterial Material;
    public readonly int TexTransform, Emission, SunDirection, SunColor, MoonDirection, MoonColor;
    public readonly int AmbientSky, AmbientGround, FogColor, FogParams, ViewPosition;
    public readonly int PointPosRange, PointColor, PointCount;
    public readonly int SkyTint, GroundColor, SunSize;
    public readonly int EmissionWeights;
    public readonly int LightViewProjection, ShadowTexel;

    /// <summary>Whether the program reads the sun's shadow map (bound as the raylib material's occlusion map).</summary>
    public readonly bool HasShadowMap;

    /// <summary>Whether the program reads an emission mask (bound as the raylib material's emission map).</summary>
    public readonly bool HasEmissionMask;

    public ShaderProgram(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("a built-in shader failed to compile; see the raylib log above");
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        TexTransform = Loc("texTransform");
        Emission = Loc("emission");
        SunDirection = Loc("sunDirection");
        SunColor = Loc("sunColor");
        MoonDirection = Loc("moonDirection");
        MoonColor = Loc("moonColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        ViewPosition = Loc("viewPosition");
        PointPosRange = Loc("pointPosRange");
        PointColor = Loc("pointColor");
        PointCount = Loc("pointCount");
        SkyTint = Loc("skyTint");
        GroundColor = Loc("groundColor");
        SunSize = Loc("sunSize");
        EmissionWeights = Loc("emissionWeights");
        LightViewProjection = Loc("lightViewProjection");
        ShadowTexel = Loc("shadowTexel");
        int shadow = Loc("shadowMap");
        if (shadow >= 0)
        {
            Shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = shadow;
            HasShadowMap = true;
        }
        int mask = Loc("emissionMask");
        if (mask >= 0)
        {
            // raylib binds each material map's texture to its own unit and points the location of that map at it.
            Shader.Locs[(int)ShaderLocationIndex.MapEmission] = mask;
            HasEmissionMask = true;
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    }

    /// <summary>A matrix already in the GPU's layout.</summary>
    public void SetMatrix(int loc, Matrix4x4 gpu)
    {
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, gpu);
    }

    public void Set(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    }

    /// <summary>Sets the per-camera uniforms this program has (those it lacks are skipped).</summary>
    public void SetFrame(LightingState l, Vector3 eye)
    {
        Set(SunDirection, l.SunDirection);
        Set(SunColor, l.SunColor);
        Set(MoonDirection, l.MoonDirection);
        Set(MoonColor, l.MoonColor);
        Set(AmbientSky, l.AmbientSky);
        Set(AmbientGround, l.AmbientGround);
        Set(FogColor, l.FogColor);
        Set(FogParams, new Vector3(l.FogStart, 1f / MathF.Max(l.FogEnd - l.FogStart, 1e-3f), l.Fog ? 1f : 0f));
        Set(ViewPosition, eye);
        Set(PointCount, l.PointCount);
        if (l.PointCount > 0)
        {
            fixed (Vector4* p = l.PointPositionRange)
                if (PointPosRange >= 0) Raylib.SetShaderValueV(Shader, PointPosRange, p, ShaderUniformDataType.Vec4, l.PointCount);
            fixed (Vector3* c = l.PointColor)
                if (PointColor >= 0) Raylib.SetShaderValueV(Shader, PointColor, c, ShaderUniformDataType.Vec3, l.PointCount);
        }
    }

    public void Dispose()
    {
        // Unloading a shader needs the graphics context, which is gone once the window has closed.
        if (!RaylibContext.IsOpen) return;
        // The material's shader is ours: unload it once, then free the map array raylib allocated.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }
}
