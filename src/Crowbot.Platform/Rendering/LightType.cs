/*
 * Chooses whether a Light shines along a direction or from a point.
 */
namespace Crowbot.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
}
