using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The menus' clipped column that scrolls up and down (the settings pages' rows, a reading panel's text): a viewport
/// at the given place from the parent's top left, and a content of the same width that grows downwards as its owner
/// lays lines into it. No inertia and no overshoot, so the wheel moves it by whole steps. The scrollbar is the
/// owner's to place.
/// </summary>
internal static class ScrollingColumn
{
    public static ScrollRect Build(Transform parent, string contentName, Vector2 position, Vector2 size, float wheelStep)
    {
        UIRect viewport = UIBuilder.Node(parent, "Viewport", Vector2.Zero, position, size);
        viewport.gameObject.AddComponent<RectMask>();
        // A faint face, so the wheel finds the view between the lines.
        Image face = viewport.gameObject.AddComponent<Image>();
        face.color = new Color(0f, 0f, 0f, 0.01f);
        UIRect content = UIBuilder.Node(viewport.transform, contentName, Vector2.Zero, Vector2.Zero, new Vector2(size.X, 0f));
        ScrollRect scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        scroll.inertia = false;
        scroll.scrollSensitivity = wheelStep;
        return scroll;
    }
}
