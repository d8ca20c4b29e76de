namespace Crowbot.Platform.Rendering;

/// <summary>
/// Drawn after every camera, in screen space (the user interface). Register with
/// <see cref="RenderSystem.AddOverlay"/>; overlays draw in ascending <see cref="OverlayOrder"/>.
/// Called only by the window host, between the 3D pass and the frame's presentation, with raylib's
/// 2D state (pixel coordinates from the top-left of the render surface).
/// </summary>
public interface IRenderOverlay
{
    int OverlayOrder { get; }

    void DrawOverlay();
}
