using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>Draws an icon into <paramref name="rect"/> in <paramref name="color"/> (the image's colour and tint).</summary>
public delegate void IconDrawer(IUiPainter painter, Rect rect, Color color);
