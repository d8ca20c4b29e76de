using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Rendering;

/// <summary>
/// A shader choice plus named colour, float and texture properties. Renderers share materials by
/// default; <c>renderer.material</c> hands out a private copy. Texture offsets and scales belong to a
/// texture property ("_MainTex", "_BumpMap", ...) whether or not a texture is assigned to it.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_EmissionColor";

    /// <summary>
    /// An emission mask: four masks in its four channels, each weighed by the matching channel of
    /// <see cref="EmissionWeightsProperty"/>; the emission colour glows by the weighed sum. A facade keeps four groups
    /// of windows in the four channels and turns them on one after the other as the evening draws in.
    /// </summary>
    public const string EmissionMaskProperty = "_EmissionMask";

    /// <summary>The weight of each channel of the emission mask (red, green, blue, alpha); all 1 when never set.</summary>
    public const string EmissionWeightsProperty = "_EmissionWeights";
    public const string SkyTintProperty = "_SkyTint";
    public const string GroundColorProperty = "_GroundColor";
    public const string SunSizeProperty = "_SunSize";

    /// <summary>
    /// Shared by all instances and advanced with Interlocked, so materials built on different
    /// threads still get different ids; the first one gets 1.
    /// </summary>
    private static int _nextId;

    private readonly List<ColorEntry> _colors = new();
    private readonly List<FloatEntry> _floats = new();
    private readonly List<TextureEntry> _textures = new();

    public Material(ShaderKind shader = ShaderKind.Lit)
    {
        Id = Interlocked.Increment(ref _nextId);
        this.shader = shader;
        SetColor(ColorProperty, Color.white);
        // Only construction seeds these sky entries; assigning the shader property later neither
        // adds nor removes them.
        if (shader == ShaderKind.Skybox)
        {
            SetColor(SkyTintProperty, new Color(0.35f, 0.55f, 0.9f));
            SetColor(GroundColorProperty, new Color(0.75f, 0.8f, 0.85f));
            SetFloat(SunSizeProperty, 0.04f);
        }
    }

    public Material(ShaderKind shader, Color color) : this(shader)
    {
        this.color = color;
    }

    /// <summary>A copy with the same shader, settings and property values (textures are shared, not copied).</summary>
    public Material(Material other) : this(other?.shader ?? ShaderKind.Lit)
    {
        // The chained constructor has already run by now, which is why it reads the shader through
        // a null-conditional: a null argument gets as far as this check and throws
        // ArgumentNullException.
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        blendMode = other.blendMode;
        doubleSided = other.doubleSided;
        // Drops the defaults the chained constructor added, so the copy holds just the source's
        // entries and no second _Color.
        _colors.Clear();
        _colors.AddRange(other._colors);
        _floats.Clear();
        _floats.AddRange(other._floats);
        _textures.Clear();
        _textures.AddRange(other._textures);
    }

    public string name { get; set; } = "Material";

    public ShaderKind shader { get; set; }

    public BlendMode blendMode { get; set; } = BlendMode.Opaque;

    /// <summary>Draw both sides (thin planes such as leaves, flags and water seen from below).</summary>
    public bool doubleSided { get; set; }

    /// <summary>Process-unique number, used to group draws of identical materials.</summary>
    internal int Id { get; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>
    /// A name counts if any one of the three lists has it. A texture entry counts even while its
    /// texture is null, for example after only SetTextureOffset was called.
    /// </summary>
    public bool HasProperty(string propertyName) =>
        IndexOfColor(propertyName) >= 0 || IndexOfFloat(propertyName) >= 0 || IndexOfTexture(propertyName) >= 0;

    public void SetColor(string propertyName, Color value)
    {
        // Null names are turned away in every setter, so no entry has one and a getter given null
        // ends at its fallback.
        if (propertyName is null) return;
        int i = IndexOfColor(propertyName);
        if (i >= 0) _colors[i] = new ColorEntry(propertyName, value);
        else _colors.Add(new ColorEntry(propertyName, value));
    }

    /// <summary>The colour property, or transparent black when the material has none by that name.</summary>
    public Color GetColor(string propertyName)
    {
        int i = IndexOfColor(propertyName);
        return i >= 0 ? _colors[i].Value : Color.clear;
    }

    public void SetFloat(string propertyName, float value)
    {
        if (propertyName is null) return;
        int i = IndexOfFloat(propertyName);
        if (i >= 0) _floats[i] = new FloatEntry(propertyName, value);
        else _floats.Add(new FloatEntry(propertyName, value));
    }

    public float GetFloat(string propertyName)
    {
        int i = IndexOfFloat(propertyName);
        return i >= 0 ? _floats[i].Value : 0f;
    }

    public void SetTexture(string propertyName, Texture2D? texture)
    {
        if (propertyName is null) return;
        int i = IndexOfTexture(propertyName);
        // Entries are immutable values, so a changed copy is written back into the list. Assigning
        // null clears the texture but keeps the entry with its offset and scale.
        if (i >= 0) _textures[i] = _textures[i] with { Texture = texture };
        else _textures.Add(new TextureEntry(propertyName, texture, Vector2.Zero, Vector2.One));
    }

    public Texture2D? GetTexture(string propertyName)
    {
        int i = IndexOfTexture(propertyName);
        return i >= 0 ? _textures[i].Texture : null;
    }

    /// <summary>
    /// Works before a texture exists: the new entry gets a null texture and a scale of (1, 1), and
    /// a later SetTexture keeps this offset.
    /// </summary>
    public void SetTextureOffset(string propertyName, Vector2 offset)
    {
        if (propertyName is null) return;
        int i = IndexOfTexture(propertyName);
        if (i >= 0) _textures[i] = _textures[i] with { Offset = offset };
        else _textures.Add(new TextureEntry(propertyName, null, offset, Vector2.One));
    }

    public Vector2 GetTextureOffset(string propertyName)
    {
        int i = IndexOfTexture(propertyName);
        return i >= 0 ? _textures[i].Offset : Vector2.Zero;
    }

    public void SetTextureScale(string propertyName, Vector2 scale)
    {
        if (propertyName is null) return;
        int i = IndexOfTexture(propertyName);
        if (i >= 0) _textures[i] = _textures[i] with { Scale = scale };
        else _textures.Add(new TextureEntry(propertyName, null, Vector2.Zero, scale));
    }

    public Vector2 GetTextureScale(string propertyName)
    {
        int i = IndexOfTexture(propertyName);
        return i >= 0 ? _textures[i].Scale : Vector2.One;
    }

    /// <summary>Copies every property value from <paramref name="other"/> (keeps this material's identity).</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        shader = other.shader;
        blendMode = other.blendMode;
        doubleSided = other.doubleSided;
        // Entries that only this material had are removed, not merged. The name stays as it was,
        // whereas the copy constructor takes it over.
        _colors.Clear();
        _colors.AddRange(other._colors);
        _floats.Clear();
        _floats.AddRange(other._floats);
        _textures.Clear();
        _textures.AddRange(other._textures);
    }

    public override string ToString() => name + " (" + shader + ")";

    private int IndexOfColor(string n)
    {
        // The setter appends only after a miss here, so a name occurs at most once in the list and
        // the first match is the only one.
        for (int i = 0; i < _colors.Count; i++)
            if (string.Equals(_colors[i].Name, n, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int IndexOfFloat(string n)
    {
        for (int i = 0; i < _floats.Count; i++)
            if (string.Equals(_floats[i].Name, n, StringComparison.Ordinal)) return i;
        return -1;
    }

    private int IndexOfTexture(string n)
    {
        for (int i = 0; i < _textures.Count; i++)
            if (string.Equals(_textures[i].Name, n, StringComparison.Ordinal)) return i;
        return -1;
    }

    private readonly record struct ColorEntry(string Name, Color Value);

    private readonly record struct FloatEntry(string Name, float Value);

    /// <summary>
    /// Texture, offset and scale share one entry, so each can be set alone with a with-expression
    /// without losing the other two.
    /// </summary>
    private readonly record struct TextureEntry(string Name, Texture2D? Texture, Vector2 Offset, Vector2 Scale);
}
