using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes;

/// <summary>
/// Builds the notice bar of a scene (failed saves, a level that cannot be played): a dark rounded bar at the top middle of the screen, under the menu's
/// header and clear of the HUD's minimap and clock, over every other canvas, with the message in the accent colour.
/// The menu and the Gameplay scene each carry one.
/// </summary>
public static class ScreenNoticeBar
{
    public const string Name = "Screen Notice";

    /// <summary>Above the HUD, the menus and the loading screen, so a notice is seen whatever is open.</summary>
    public const int SortingOrder = 90;

    public static ScreenNotice Create()
    {
        Canvas canvas = UIBuilder.Canvas(Name + " Canvas", SortingOrder);
        Image bar = UIBuilder.Window(canvas.transform, Name, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(800f, 46f));
        UIBuilder.FitInParent(UIRect.Of(bar.gameObject), 10f);
        Text text = UIBuilder.Label(bar.transform, "Message", "", 19f, TextAnchor.MiddleCenter, UIBuilder.AccentColor);
        text.wrap = true;
        ScreenNotice notice = canvas.gameObject.AddComponent<ScreenNotice>();
        notice.toast = bar.gameObject;
        notice.message = text;
        bar.gameObject.SetActive(false);
        return notice;
    }
}
