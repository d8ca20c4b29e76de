/*
 * Keeps a texture's GPU copy cached in its GpuData: Get returns that copy while it still matches,
 * otherwise disposes it, uploads the pixels again and stores the new one.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Crowbot.Platform.Rendering;

/// <summary>The GPU copy of one <see cref="Texture2D"/>.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private bool _disposed;
    private readonly int _generation = RaylibContext.Generation;

    private GpuTexture(RlTexture texture, int version)
    {
        Texture = texture;
        Version = version;
    }

    public RlTexture Texture { get; }
    public int Version { get; }

    public static RlTexture Get(Texture2D texture)
    {
        // A copy is reused only if its version matches, it is undisposed and it was made in the
        // current window.
        if (texture.GpuData is GpuTexture g && g.Version == texture.Version && !g._disposed && g._generation == RaylibContext.Generation) return g.Texture;
        texture.GpuData?.Dispose();
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned pixels, so it must not be unloaded through raylib.
            var image = new Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RlTexture t = Raylib.LoadTextureFromImage(image);
            // A 256x1 texture gets no mipmaps, even when asked for.
            if (texture.mipmaps && texture.width > 1 && texture.height > 1) Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureWrap(t, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            Raylib.SetTextureFilter(t, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            g = new GpuTexture(t, texture.Version);
        }
        texture.GpuData = g;
        return g.Texture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // After a window is reopened, the old id could name a different texture, so only the same
        // generation unloads.
        if (RaylibContext.IsOpen && _generation == RaylibContext.Generation) Raylib.UnloadTexture(Texture);
    }
}
