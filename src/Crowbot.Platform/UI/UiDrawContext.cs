using System.Numerics;

namespace Crowbot.Platform.UI;

/// <summary>Where and how big a graphic draws this frame.</summary>
public readonly struct UiDrawContext
{
    public UiDrawContext(Rect rect, Vector2 scale, float alpha)
    {
        this.rect = rect;
        this.scale = scale;
        this.alpha = alpha;
    }

    /// <summary>The graphic's rectangle in screen layout pixels.</summary>
    public Rect rect { get; }

    /// <summary>Screen pixels per canvas unit (the canvas scale times every transform scale on the way).</summary>
    public Vector2 scale { get; }

    /// <summary>Opacity multiplier of the whole pass (1 normally).</summary>
    public float alpha { get; }

    /// <summary>A length in canvas units as screen pixels.</summary>
    public float Scaled(float canvasUnits) => canvasUnits * MathF.Min(scale.X, scale.Y);
}
