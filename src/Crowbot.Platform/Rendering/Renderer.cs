using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// Something drawn in the world. Material slots are shared by default: <see cref="sharedMaterial"/>
/// reads and writes the slot itself, while <see cref="material"/> first replaces the slot with this
/// renderer's own copy, so tinting one car does not tint every car. <see cref="isVisible"/> is
/// recomputed at every frame's render point: true when any active camera's view volume holds the
/// renderer's world bounds.
/// </summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Material?[] _materials = Array.Empty<Material?>();

    // The copies this renderer made for itself; a slot is "owned" when it still holds its copy.
    [NonSerialized] private Material?[]? _instances;
    [NonSerialized] internal int RegistryIndex = -1;
    [NonSerialized] internal RenderSystem? System;
    [NonSerialized] internal bool Visible;
    [NonSerialized] private Bounds _worldBounds;
    [NonSerialized] private int _boundsTransformVersion = -1;
    [NonSerialized] private int _boundsSourceVersion = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && _gameObject is { activeInHierarchy: true } && !destroyed) Register();
            else if (!value) Unregister();
        }
    }

    /// <summary>Seen by at least one camera in the last rendered frame.</summary>
    public bool isVisible => Visible && System is not null;

    /// <summary>The world-space box around what this renderer draws (a point at the object when it draws nothing).</summary>
    public Bounds bounds => TryGetWorldBounds(out Bounds b) ? b : new Bounds(_gameObject is null ? Vector3.Zero : transform.position, Vector3.Zero);

    public int materialCount => _materials.Length;

    /// <summary>
    /// Draws a soft dark disc on the ground under this renderer when the quality level has shadows: the cheap
    /// contact shadow that keeps characters and cars grounded. It lies at the height of <see cref="blobShadowGround"/>,
    /// or at the bottom of the renderer's bounds without one.
    /// </summary>
    public bool castBlobShadow;

    /// <summary>
    /// The object whose height is the ground under this caster (an actor's or a vehicle's root, which stands at its
    /// feet or wheels): the blob shadow lies there, not at the bottom of a body that rides above its legs or wheels.
    /// </summary>
    public Transform? blobShadowGround;

    /// <summary>
    /// Whether this renderer in view counts as its object being seen, for what waits until a thing is out of sight
    /// (the traffic taking a far car away). A vehicle's light beam lying on the road ahead of it does not.
    /// </summary>
    public bool countsAsSeen = true;

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>A copy of the slot array; assigning replaces every slot (as many slots as given).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>The material in slot <paramref name="slot"/>, shared (no copy, no allocation); null past the last slot.</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    /// <summary>Puts <paramref name="material"/> in an existing slot (a swap that allocates nothing); slots past the last are ignored.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if ((uint)slot < (uint)_materials.Length) _materials[slot] = material;
    }

    /// <summary>This renderer's own copy of the first material, made on first access.</summary>
    public Material? material
    {
        get => _materials.Length == 0 && !TryAddDefaultSlot() ? null : Instance(0);
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot (made on first access); assigning replaces the slots.</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = Instance(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    private bool TryAddDefaultSlot()
    {
        _materials = new Material?[] { new Material() };
        return true;
    }

    private Material? Instance(int slot)
    {
        Material? current = _materials[slot];
        if (current is null) return null;
        if (_instances is null || _instances.Length != _materials.Length)
        {
            var grown = new Material?[_materials.Length];
            if (_instances is not null) Array.Copy(_instances, grown, Math.Min(_instances.Length, grown.Length));
            _instances = grown;
        }
        if (ReferenceEquals(_instances[slot], current)) return current;
        var copy = new Material(current) { name = current.name + " (Instance)" };
        _materials[slot] = copy;
        _instances[slot] = copy;
        return copy;
    }

    /// <summary>The slot array itself, for the render loop (no copy).</summary>
    internal Material?[] Slots => _materials;

    internal abstract RendererKind Kind { get; }

    /// <summary>Local-space bounds and a number that changes when they do; false when there is nothing to draw.</summary>
    internal abstract bool TryGetLocalBounds(out Bounds local, out int sourceVersion);

    /// <summary>True for renderers whose bounds are already in world space (lines, world-space particles).</summary>
    internal virtual bool BoundsInWorldSpace => false;

    internal bool TryGetWorldBounds(out Bounds world)
    {
        world = default;
        if (_gameObject is null) return false;
        if (!TryGetLocalBounds(out Bounds local, out int sourceVersion)) return false;
        if (BoundsInWorldSpace)
        {
            world = local;
            return true;
        }
        Transform t = transform;
        int tv = t.version;
        if (tv != _boundsTransformVersion || sourceVersion != _boundsSourceVersion)
        {
            Matrix4x4 m = t.localToWorldMatrix;
            _worldBounds = local.Transformed(m);
            _boundsTransformVersion = tv;
            _boundsSourceVersion = sourceVersion;
        }
        world = _worldBounds;
        return true;
    }

    internal override void EngineActivated()
    {
        if (_enabled) Register();
        OnRendererActivated();
    }

    internal override void EngineDeactivated()
    {
        Unregister();
        OnRendererDeactivated();
    }

    internal override void EngineDestroyed()
    {
        Unregister();
        OnRendererDeactivated();
    }

    internal virtual void OnRendererActivated() { }

    internal virtual void OnRendererDeactivated() { }

    private void Register()
    {
        if (System is not null) return;
        OwnWorld.GetSystem<RenderSystem>().Register(this);
    }

    private void Unregister()
    {
        Visible = false;
        System?.Unregister(this);
    }
}
