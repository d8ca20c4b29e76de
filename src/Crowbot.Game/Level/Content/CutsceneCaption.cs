using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Level.Content;

/// <summary>
/// The caption of a cut-scene: the name of the place across the top of the picture, on a canvas of its own under the
/// cut-scene's object, so it shows exactly while the cut-scene plays (the HUD is hidden then).
/// </summary>
public static class CutsceneCaption
{
    /// <summary>Drawn over the cut-scene's view and under the fade.</summary>
    public const int SortingOrder = 5;

    public static Text Add(Transform cutscene, string caption)
    {
        var root = new GameObject("Caption", cutscene) { layer = 5 };
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        canvas.navigation = false;
        Image band = UIBuilder.Image(root.transform, "Band", new Vector2(0.5f, 0f), new Vector2(0f, 54f), new Vector2(720f, 84f), new Color(0f, 0f, 0f, 0.5f),
            UIBuilder.PanelSprite);
        band.raycastTarget = false;
        Text text = UIBuilder.Label(band.transform, "Place", caption.ToUpperInvariant(), 46f, TextAnchor.MiddleCenter, UIBuilder.AccentColor);
        text.raycastTarget = false;
        text.wrap = false;
        return text;
    }
}
