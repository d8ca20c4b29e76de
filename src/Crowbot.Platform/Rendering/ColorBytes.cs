using System.Runtime.CompilerServices;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>Packing of float colours into the 8-bit channels the GPU buffers hold.</summary>
internal static class ColorBytes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
}
