namespace Crowbot.Platform.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    Opaque,

    /// <summary>Alpha blended, drawn after opaque geometry from far to near, without depth writes.</summary>
    Transparent,

    /// <summary>Added to the background (fire, sparks, glows), drawn with the transparent pass.</summary>
    Additive,
}
