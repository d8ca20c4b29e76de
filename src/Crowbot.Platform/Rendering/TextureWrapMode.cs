/*
 * Chooses how textures treat coordinates outside 0..1; Texture2D starts with Repeat.
 */
namespace Crowbot.Platform.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
