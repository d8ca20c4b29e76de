/*
 * Lists two filter choices; Point is zero, hence the default.
 */
namespace Crowbot.Platform.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}
