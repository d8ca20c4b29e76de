/*
 * Accepts the whole painter interface and adds one to a shared counter for each call, ignoring the
 * arguments. Since it copies no span and stores no object, a canvas pass drawn through it
 * allocates nothing on the painter's side. That lets a test charge any bytes allocated during the
 * pass to the canvas and its widgets.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tests.UI;

/// <summary>Counts drawing calls and keeps nothing, for allocation measurements.</summary>
public sealed class NullPainter : IUiPainter
{
    /// <summary>
    /// Runs on over all passes given to the same instance; clip pushes and pops count too.
    /// </summary>
    public int calls;
    public void FillRect(Rect rect, Color color) => calls++;
    public void FillRoundedRect(Rect rect, float radius, Color color) => calls++;
    public void StrokeRect(Rect rect, float radius, float thickness, Color color) => calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => calls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => calls++;
    public void FillSector(Vector2 center, float radius, float startAngle, float sweep, Color color) => calls++;
    public void FillFan(ReadOnlySpan<Vector2> points, Color color) => calls++;
    public void DrawTexture(Texture2D texture, Rect dest, Rect source, Color tint) => calls++;
    public void DrawTextureFan(Texture2D texture, ReadOnlySpan<Vector2> points, Rect dest, Rect source, Color tint) => calls++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float pixelSize, float spacing, Color color) => calls++;
    public void PushClip(Rect rect) => calls++;
    public void PopClip() => calls++;
}
