using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Art;

/// <summary>
/// Gamepad buttons drawn as the pad's own buttons instead of words: the face buttons as coloured rounds with their
/// letter (A green, B red, X blue, Y yellow), the bumpers as wide pills, the triggers as tall rounded tabs, Start as a
/// pill with three bars, the rest (the D-pad, the sticks) as small grey rounds named by their label.
/// </summary>
public static class PadGlyphs
{
    public static readonly Sprite Round = UIBuilder.CircleSprite;
    public static readonly Sprite Bumper = UIBuilder.PillSprite;
    public static readonly Sprite Trigger = Sprite.Icon("Pad Trigger", DrawTrigger);
    public static readonly Sprite Start = Sprite.Icon("Pad Start", DrawStart);

    private static readonly Color Grey = Color.Hex("#4A5468");

    /// <summary>Dresses <paramref name="badge"/> (and its <paramref name="label"/>) as <paramref name="button"/>, sized to fit <paramref name="height"/>.</summary>
    public static void Dress(Image badge, Text label, GamepadButton button, float height)
    {
        (Sprite sprite, Color face, Color ink, string letter, float width) = button switch
        {
            GamepadButton.South => (Round, Color.Hex("#3DBE5A"), Color.white, "A", 1f),
            GamepadButton.East => (Round, Color.Hex("#E0463C"), Color.white, "B", 1f),
            GamepadButton.West => (Round, Color.Hex("#3A7BE0"), Color.white, "X", 1f),
            GamepadButton.North => (Round, Color.Hex("#F2C230"), Color.Hex("#2A1D05"), "Y", 1f),
            GamepadButton.LeftShoulder => (Bumper, Grey, Color.white, "LB", 1.7f),
            GamepadButton.RightShoulder => (Bumper, Grey, Color.white, "RB", 1.7f),
            GamepadButton.LeftTrigger => (Trigger, Grey, Color.white, "LT", 1.3f),
            GamepadButton.RightTrigger => (Trigger, Grey, Color.white, "RT", 1.3f),
            GamepadButton.Start => (Start, Grey, Color.white, "", 1.7f),
            _ => (Bumper, Grey, Color.white, KeyLabels.Of(button), 1.7f),
        };
        badge.sprite = sprite;
        badge.color = face;
        UIRect.Of(badge.gameObject).sizeDelta = new Vector2(height * width, height);
        label.text = letter;
        label.color = ink;
        label.fontStyle = FontStyle.Bold;
    }

    // A trigger: a tab rounded at the top, flat at the bottom.
    private static void DrawTrigger(IUiPainter p, Rect r, Color c)
    {
        float radius = MathF.Min(r.width, r.height) * 0.45f;
        p.FillRoundedRect(r, radius, c);
        p.FillRect(new Rect(r.x, r.y + r.height * 0.55f, r.width, r.height * 0.45f), c);
    }

    // Start: a pill with three short bars across its middle.
    private static void DrawStart(IUiPainter p, Rect r, Color c)
    {
        p.FillRoundedRect(r, r.height * 0.5f, c);
        float w = r.height * 0.7f, h = MathF.Max(1.5f, r.height * 0.1f);
        float x = r.center.X - w * 0.5f;
        for (int i = -1; i <= 1; i++)
            p.FillRect(new Rect(x, r.center.Y + i * r.height * 0.2f - h * 0.5f, w, h), new Color(1f, 1f, 1f, c.a));
    }
}
