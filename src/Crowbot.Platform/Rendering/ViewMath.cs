using System.Numerics;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Camera matrices for the left-handed world, in System.Numerics' row-vector convention.
/// The view maps world +X to screen right, +Y up and the camera's forward into the screen; because
/// the world is left-handed this is a mirror, so front faces (clockwise in the world) reach the GPU
/// clockwise too, and the backend culls counter-clockwise faces.
/// </summary>
public static class ViewMath
{
    /// <summary>World to view (OpenGL view space: x right, y up, looking down -z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            right.X, up.X, -fwd.X, 0f,
            right.Y, up.Y, -fwd.Y, 0f,
            right.Z, up.Z, -fwd.Z, 0f,
            -Vector3.Dot(right, position), -Vector3.Dot(up, position), Vector3.Dot(fwd, position), 1f);
    }

    /// <summary>OpenGL perspective (clip depth -w..w); <paramref name="fovYDegrees"/> is the vertical field of view.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        fovYDegrees = Math.Clamp(fovYDegrees, 0.01f, 179f);
        if (!(aspect > 0f) || float.IsInfinity(aspect)) aspect = 16f / 9f;
        near = MathF.Max(near, 1e-4f);
        if (!(far > near)) far = near + 1f;
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>OpenGL orthographic box (clip depth -1..1) of <paramref name="width"/> by <paramref name="height"/> round the view axis.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
    {
        if (!(width > 0f)) width = 1f;
        if (!(height > 0f)) height = 1f;
        if (!(far > near)) far = near + 1f;
        return new Matrix4x4(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    /// <summary>Projects a world point to normalised device coordinates (x right, y up, -1..1); false behind the eye.</summary>
    public static bool ToNdc(Vector3 world, in Matrix4x4 viewProjection, out Vector3 ndc)
    {
        Vector4 c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (c.W <= 1e-6f)
        {
            ndc = default;
            return false;
        }
        ndc = new Vector3(c.X, c.Y, c.Z) / c.W;
        return true;
    }

    /// <summary>
    /// Our matrices are row-vector; raylib's are column-vector with the same memory order, so every
    /// matrix crosses to raylib transposed. All conversions go through here.
    /// </summary>
    internal static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
