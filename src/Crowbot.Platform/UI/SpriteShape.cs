namespace Crowbot.Platform.UI;

/// <summary>What a sprite draws when it is not a texture.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>The largest circle that fits the rectangle, centred.</summary>
    Circle,
    /// <summary>Drawn by the sprite's <see cref="Sprite.icon"/> code.</summary>
    Icon,
    Texture,
}
