using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// Dresses the level-failed screen for the Gameplay scene: the panel itself becomes a dark red backdrop over the
/// whole screen (so the HUD and any dialog left behind it sink into the background), its window and buttons sit
/// in the middle as before, and an aftermath camera shows the street where the player fell through the tint.
/// The level still shows and hides the same panel object; only its looks change.
/// </summary>
public static class FailedScreen
{
    public static readonly Color Backdrop = new(0.16f, 0.02f, 0.03f, 0.72f);

    public static AftermathCamera Dress(UIManager ui)
    {
        GameObject panel = ui.failedPanel;
        Image face = panel.GetComponent<Image>()!;
        UIRect rect = UIRect.Of(panel);

        // The window keeps the panel's old place and looks; the panel's children move into it, in order.
        Image window = UIBuilder.Image(panel.transform, "Window", rect.anchorMin, rect.anchoredPosition, rect.sizeDelta, face.color, face.sprite);
        window.shadowColor = face.shadowColor;
        window.shadowOffset = face.shadowOffset;
        window.outlineColor = face.outlineColor;
        window.outlineWidth = face.outlineWidth;
        window.raycastTarget = false;
        var moved = new List<Transform>();
        for (int i = 0; i < panel.transform.childCount; i++)
        {
            Transform c = panel.transform.GetChild(i);
            if (c != window.transform) moved.Add(c);
        }
        foreach (Transform c in moved) c.SetParent(window.transform, false);

        // Under the title: what beat the player, and what to try next time.
        FailCauseLabel because = panel.AddComponent<FailCauseLabel>();
        because.cause = UIBuilder.Label(window.transform, "Cause", "", new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(560f, 38f), 28f);
        because.cause.color = new Color(1f, 0.78f, 0.7f);
        because.tip = UIBuilder.Label(window.transform, "Tip", "", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 30f), 20f);
        because.tip.color = new Color(0.85f, 0.85f, 0.9f);

        // The window takes the panel's room to fit in; the backdrop covers the screen whatever its size.
        UIRect.Of(window.gameObject).fitSize = rect.fitSize;
        rect.fitSize = Vector2.Zero;
        rect.Stretch();
        face.sprite = null;
        face.color = Backdrop;
        face.shadowColor = new Color(0f, 0f, 0f, 0f);
        face.outlineWidth = 0f;

        var viewObject = new GameObject("Aftermath Camera");
        Camera cam = viewObject.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.2f;
        // Drawn after any vehicle camera the level left running, so the screen shows one view.
        cam.depth = 10f;
        viewObject.AddComponent<AudioListener>();
        viewObject.SetActive(false);
        AftermathCamera aftermath = panel.AddComponent<AftermathCamera>();
        aftermath.view = viewObject;
        return aftermath;
    }
}
