using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.UI;

/// <summary>
/// The root of a screen-space user interface (a HUD, a menu, a loading screen). Its rectangle is the whole
/// window; its children are laid out in canvas units of the reference resolution, scaled by
/// min(width / 1280, height / 720), so nothing is cut off and objects anchored to an edge stay on that edge
/// whatever the window's shape. Canvases draw in ascending <see cref="sortingOrder"/> (then in the order they
/// were enabled); a canvas inside another canvas is only a grouping object of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>Whether arrows, Tab and the D-pad move the selection among this canvas's buttons (off for a gameplay HUD, whose keys are bound).</summary>
    public bool navigation = true;

    /// <summary>Whether the player's interface size shrinks this canvas (off for full-screen art such as a splash).</summary>
    public bool followsInterfaceScale = true;

    /// <summary>
    /// Screen pixels per canvas unit: the fit of the reference resolution, times the player's interface size. A
    /// smaller interface gives the canvas more units, so edge-anchored controls stay on their edges and the middle grows.
    /// </summary>
    public float scaleFactor
    {
        get
        {
            float rw = referenceResolution.X > 0f ? referenceResolution.X : 1280f;
            float rh = referenceResolution.Y > 0f ? referenceResolution.Y : 720f;
            float s = MathF.Min(Screen.width / rw, Screen.height / rh);
            if (followsInterfaceScale && OwnWorld.FindSystem<UISystem>() is { } ui) s *= ui.interfaceScale;
            return s > 1e-4f && float.IsFinite(s) ? s : 1e-4f;
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by <see cref="scaleFactor"/>).</summary>
    public Vector2 size => RootNode().local.size;

    internal LayoutNode RootNode() => LayoutNode.Root(Math.Max(1, Screen.width), Math.Max(1, Screen.height), scaleFactor);

    [NonSerialized] internal int registration;

    protected override void OnEnable()
    {
        // Every canvas can take the pointer, whatever widgets it holds.
        _ = EventSystem.Current;
        UISystem.Current.Register(this);
    }

    protected override void OnDisable() => UISystem.Current.Unregister(this);

    /// <summary>Whether this canvas draws as a root (no enclosing canvas).</summary>
    internal bool IsRoot
    {
        get
        {
            Transform? p = transform.parent;
            return p is null || p.GetComponentInParent<Canvas>() is null;
        }
    }
}
