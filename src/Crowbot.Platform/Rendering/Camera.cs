using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// A view into the world. Enabled cameras draw in ascending <see cref="depth"/>; <see cref="main"/> is
/// the enabled camera tagged "MainCamera", else the one with the highest depth.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    [NonSerialized] internal RenderSystem? System;
    [NonSerialized] internal int RegistryIndex = -1;

    public static Camera? main => World.Current.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => World.Current.FindSystem<RenderSystem>()?.Cameras.Count ?? 0;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;

    /// <summary>World to view (x right, y up, looking down -z), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix => ViewMath.View(transform.position, transform.rotation);

    public Matrix4x4 projectionMatrix => ViewMath.Perspective(fieldOfView, aspect, nearClipPlane, EffectiveFar);

    internal float EffectiveFar => MathF.Max(farClipPlane, nearClipPlane + 0.01f);

    /// <summary>Viewport coordinates: x, y in 0..1 from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Matrix4x4 view = worldToCameraMatrix;
        Vector3 v = Vector3.Transform(world, view);
        Matrix4x4 vp = view * projectionMatrix;
        Vector4 c = Vector4.Transform(new Vector4(world, 1f), vp);
        float w = MathF.Abs(c.W) > 1e-6f ? c.W : 1e-6f;
        return new Vector3(c.X / w * 0.5f + 0.5f, c.Y / w * 0.5f + 0.5f, -v.Z);
    }

    /// <summary>Screen pixels from the bottom-left, z the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 p = WorldToViewportPoint(world);
        return new Vector3(p.X * Screen.width, p.Y * Screen.height, p.Z);
    }

    /// <summary>The world direction through a viewport point (0..1 from the bottom-left).</summary>
    public Vector3 ViewportPointToDirection(Vector2 viewport)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float x = (viewport.X * 2f - 1f) * tan * aspect;
        float y = (viewport.Y * 2f - 1f) * tan;
        Quaternion r = transform.rotation;
        return Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), r));
    }

    protected override void OnEnable() => OwnWorld.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => System?.Unregister(this);
}
