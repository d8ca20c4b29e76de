using Crowbot.Platform.Core;
namespace Crowbot.Platform.Rendering;

/// <summary>Which of the built-in shaders a material uses.</summary>
public enum ShaderKind
{
    /// <summary>Sun, moon, point and ambient light with fog; vertex colour × colour × texture, plus emission.</summary>
    Lit,

    /// <summary>Colour × texture × vertex colour, no lighting (signs, glows, particles, lines).</summary>
    Unlit,

    /// <summary>The procedural sky: "_SkyTint" above, "_GroundColor" at and below the horizon, a sun disc.</summary>
    Skybox,
}
