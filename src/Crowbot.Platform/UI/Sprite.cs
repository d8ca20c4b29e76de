using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a region of a texture, or a shape drawn by code (a rounded panel, a
/// circle, an icon), so the HUD needs no image files. Sprites are shared assets: copies of an image share theirs.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteShape shape)
    {
        this.name = name;
        this.shape = shape;
    }

    public string name { get; }

    public SpriteShape shape { get; }

    public Texture2D? texture { get; private init; }

    /// <summary>The texture region in pixels, origin bottom-left.</summary>
    public Rect textureRect { get; private init; }

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float cornerRadius { get; private init; }

    public IconDrawer? icon { get; private init; }

    /// <summary>The natural aspect (width / height), 1 for shapes.</summary>
    public float aspect => shape == SpriteShape.Texture && textureRect.height > 0f ? textureRect.width / textureRect.height : 1f;

    public static Sprite Create(Texture2D texture, Rect? region = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Rect r = region ?? new Rect(0f, 0f, texture.width, texture.height);
        return new Sprite(name ?? texture.name, SpriteShape.Texture) { texture = texture, textureRect = r };
    }

    public static Sprite Rectangle(string name = "Rectangle") => new(name, SpriteShape.Rectangle);

    public static Sprite RoundedRectangle(float cornerRadius, string name = "Rounded") =>
        new(name, SpriteShape.RoundedRectangle) { cornerRadius = MathF.Max(0f, cornerRadius) };

    public static Sprite Circle(string name = "Circle") => new(name, SpriteShape.Circle);

    public static Sprite Icon(string name, IconDrawer draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        return new Sprite(name, SpriteShape.Icon) { icon = draw };
    }

    public override string ToString() => name;
}
