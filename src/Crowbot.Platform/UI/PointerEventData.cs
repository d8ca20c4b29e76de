using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>The pointer as the event system sees it; one instance per world, reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Layout pixels, top-left origin.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>0 for the primary button.</summary>
    public int button { get; internal set; }

    /// <summary>Wheel movement this frame (+Y up).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The topmost raycast-target graphic under the pointer.</summary>
    public Graphic? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (its down handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>What was under the pointer when it went down.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    public GameObject? pointerDrag { get; internal set; }

    public GameObject? pointerEnter { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Cleared when the press turns into a drag of something else: releasing then clicks nothing.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Whether a drag starts only after <see cref="EventSystem.dragThreshold"/> pixels.</summary>
    public bool useDragThreshold { get; set; } = true;
}
