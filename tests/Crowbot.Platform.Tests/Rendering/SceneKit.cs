/*
 * Builds the cameras, boxes and directional lights that the rendering tests put into the world of
 * the host they have opened. Each helper creates a GameObject, places it, adds the component and
 * returns that component, so a test can adjust it further.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.Tests.Rendering;

/// <summary>Small fixture scenes for the rendering tests.</summary>
internal static class SceneKit
{
    public static Camera Camera(Vector3 position, Quaternion? rotation = null, string tag = "MainCamera", float depth = 0f)
    {
        var go = new GameObject("Camera") { tag = tag };
        // The rotation is nullable because Quaternion.Identity cannot be a default argument, and a
        // default quaternion is all zeros, which is no rotation.
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        Camera cam = go.AddComponent<Camera>();
        cam.depth = depth;
        return cam;
    }

    public static MeshRenderer Box(Vector3 position, Material? material = null, Mesh? mesh = null, float size = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        // A given mesh is assigned as it is, so boxes can share one; otherwise a unit cube is used
        // and size becomes its edge length.
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? MeshPrimitives.Box(Vector3.One);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? new Material(ShaderKind.Lit, Color.red);
        return r;
    }

    public static Light Sun(Vector3 eulerDegrees, float intensity = 1f, Color? color = null)
    {
        var go = new GameObject("Sun");
        go.transform.eulerAngles = eulerDegrees;
        Light l = go.AddComponent<Light>();
        l.type = LightType.Directional;
        l.intensity = intensity;
        l.color = color ?? Color.white;
        return l;
    }
}
