/*
 * Turns a canvas pass into a list of records that tests can search and compare. Each painter
 * method adds one Call in drawing order, so a later entry lies over an earlier one. Shapes given
 * by centre and radius are stored as their bounding square. The list is never emptied, so use a
 * new painter for each pass that is examined alone.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tests.UI;

/// <summary>Writes down every drawing call of the canvas pass.</summary>
public sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// Size depends on Kind: corner radius for FillRoundedRect, thickness for strokes, pixel size
    /// for DrawText. Points is an array, so record equality compares it by reference.
    /// </summary>
    public sealed record Call(string Kind, Rect Rect, Color Color, string Text = "", float Size = 0f, Vector2[]? Points = null,
        float Start = 0f, float Sweep = 0f, Rect Source = default);

    public readonly List<Call> Calls = new();
    /// <summary>
    /// Clips open at this moment: back at 0 when pushes and pops balance.
    /// </summary>
    public int Depth { get; private set; }

    public IEnumerable<Call> Of(string kind) => Calls.Where(c => c.Kind == kind);

    public void FillRect(Rect rect, Color color) => Calls.Add(new("FillRect", rect, color));
    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls.Add(new("FillRoundedRect", rect, color, Size: radius));
    public void StrokeRect(Rect rect, float radius, float thickness, Color color) => Calls.Add(new("StrokeRect", rect, color, Size: thickness));

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new("FillCircle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Calls.Add(new("StrokeCircle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, Size: thickness));

    public void FillSector(Vector2 center, float radius, float startAngle, float sweep, Color color) =>
        Calls.Add(new("FillSector", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, Start: startAngle, Sweep: sweep));

    /// <summary>
    /// A span cannot be kept in a record, so the points are copied.
    /// </summary>
    public void FillFan(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new("FillFan", default, color, Points: points.ToArray()));

    public void DrawTexture(Texture2D texture, Rect dest, Rect source, Color tint) => Calls.Add(new("DrawTexture", dest, tint, Source: source));

    public void DrawTextureFan(Texture2D texture, ReadOnlySpan<Vector2> points, Rect dest, Rect source, Color tint) =>
        Calls.Add(new("DrawTextureFan", dest, tint, Points: points.ToArray(), Source: source));

    /// <summary>
    /// The rectangle holds the pen position and the pixel size as height; its width is 0 because
    /// nothing is measured here.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color) =>
        Calls.Add(new("DrawText", new Rect(position.X, position.Y, 0, pixelSize), color, text.ToString(), pixelSize));

    public void PushClip(Rect rect)
    {
        Depth++;
        Calls.Add(new("PushClip", rect, default));
    }

    public void PopClip()
    {
        Depth--;
        Calls.Add(new("PopClip", default, default));
    }
}
