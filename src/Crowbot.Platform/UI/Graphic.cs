using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// Something a canvas draws: an image or a text. It draws while it is enabled and active, in hierarchy order
/// (later siblings on top), and when <see cref="raycastTarget"/> is set it catches the pointer over its
/// rectangle, so widgets below it get nothing. A drop shadow and an outline make the HUD readable over a busy
/// 3D scene.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Shadow colour; fully transparent (the default) draws none.</summary>
    public Color shadowColor = Color.clear;

    /// <summary>Shadow offset in canvas units (+Y down).</summary>
    public Vector2 shadowOffset = new(0f, 3f);

    /// <summary>Outline colour and width in canvas units; width 0 draws none.</summary>
    public Color outlineColor = Color.black;
    public float outlineWidth;

    /// <summary>Set by the button or slider that drives this graphic (normal, highlighted, pressed, disabled).</summary>
    [NonSerialized] internal Color tint = Color.white;

    /// <summary>The rectangle, when the object has one.</summary>
    public UIRect? rectTransform => GetComponent<UIRect>();

    /// <summary>The screen rectangle now, in layout pixels.</summary>
    public Rect screenRect => UIRect.ScreenRectOf(transform);

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour as drawn: <see cref="color"/> times the widget tint.</summary>
    public Color drawColor => color * tint;

    /// <summary>Sets the alpha of <see cref="color"/> and keeps its hue.</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);

    /// <summary>Whether the point (layout pixels) hits the graphic drawn in <paramref name="rect"/>.</summary>
    protected internal virtual bool HitTest(Vector2 point, Rect rect) => rect.Contains(point);

    /// <summary>Draws into <paramref name="ctx"/>'s rectangle.</summary>
    protected internal abstract void Draw(IUiPainter painter, in UiDrawContext ctx);

    /// <summary>The colour to draw with, with the canvas's alpha applied.</summary>
    protected Color FinalColor(in UiDrawContext ctx)
    {
        Color c = color * tint;
        c.a *= ctx.alpha;
        return c;
    }
}
