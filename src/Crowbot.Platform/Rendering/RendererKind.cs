/*
 * Tags what a renderer draws; each Renderer reports its Kind.
 */
namespace Crowbot.Platform.Rendering;

internal enum RendererKind
{
    Mesh,
    Line,
    Particles,
}
