using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Platform.UI;

/// <summary>
/// What the canvas draw pass needs from a drawing surface. Coordinates are screen layout pixels (top-left
/// origin, +Y down); angles are degrees clockwise from straight up. The raylib painter draws into the window;
/// tests record the calls.
/// </summary>
public interface IUiPainter
{
    void FillRect(Rect rect, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    /// <summary>An outline lying inside <paramref name="rect"/>; <paramref name="radius"/> 0 gives square corners.</summary>
    void StrokeRect(Rect rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>A pie slice from <paramref name="startAngle"/>, sweeping <paramref name="sweep"/> degrees (negative: counter-clockwise).</summary>
    void FillSector(Vector2 center, float radius, float startAngle, float sweep, Color color);

    /// <summary>A convex fan: <paramref name="points"/>[0] is the hub, the rest the rim in order.</summary>
    void FillFan(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>
    /// Draws the part <paramref name="source"/> of a texture (texture pixels, origin bottom-left as
    /// <see cref="Texture2D"/> stores them) into <paramref name="dest"/>, tinted.
    /// </summary>
    void DrawTexture(Texture2D texture, Rect dest, Rect source, Color tint);

    /// <summary>A convex fan of a texture: the points map to the texture as <paramref name="dest"/> maps to <paramref name="source"/>.</summary>
    void DrawTextureFan(Texture2D texture, ReadOnlySpan<Vector2> points, Rect dest, Rect source, Color tint);

    /// <summary>One line of text with its top-left at <paramref name="position"/>, <paramref name="pixelSize"/> tall.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color);

    /// <summary>
    /// The outline of a line of text, <paramref name="width"/> pixels wide, drawn behind it. A painter that can draws
    /// it in one pass (the window's painter uses glyphs grown by the width); this one draws copies of the text round a
    /// circle of that width: the four diagonal ones, and for a wide outline the four straight ones too, so it stays closed.
    /// </summary>
    void DrawTextOutline(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, float width, Color color) =>
        DrawOutlineCopies(this, text, position, pixelSize, spacing, width, color);

    /// <summary>The outline as copies of the text round a circle of its width (see <see cref="DrawTextOutline"/>).</summary>
    static void DrawOutlineCopies(IUiPainter p, ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, float width, Color color)
    {
        int copies = width > 2f ? 8 : 4;
        for (int i = 0; i < copies; i++)
        {
            float ang = (i * 2 + 1) * MathF.PI / 4f + (i >= 4 ? MathF.PI / 4f : 0f);
            var off = new Vector2(MathF.Round(MathF.Cos(ang) * width), MathF.Round(MathF.Sin(ang) * width));
            p.DrawText(text, position + off, pixelSize, spacing, color);
        }
    }

    /// <summary>Limits drawing to <paramref name="rect"/> (intersected with the current limit) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
