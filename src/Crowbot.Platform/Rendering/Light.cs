using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// A light. Directional lights shine along their forward direction: the brightest (or
/// <see cref="RenderSettings.sun"/>) is the sun, the next the moon. Up to four point lights nearest
/// the camera light each frame.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Reach of a point light, in world units.</summary>
    public float range = 10f;

    [NonSerialized] internal RenderSystem? System;
    [NonSerialized] internal int RegistryIndex = -1;

    protected override void OnEnable() => OwnWorld.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => System?.Unregister(this);
}
