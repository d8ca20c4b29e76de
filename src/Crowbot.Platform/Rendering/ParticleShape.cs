namespace Crowbot.Platform.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere inside a sphere of <c>shapeRadius</c>, flying outwards.</summary>
    Sphere,

    /// <summary>From a disc of <c>shapeRadius</c>, flying within <c>shapeAngle</c> degrees of the local +Z axis.</summary>
    Cone,
}
