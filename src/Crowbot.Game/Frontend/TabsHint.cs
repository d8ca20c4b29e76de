using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The settings panel's hint that the bumpers turn its pages: written out ("LB / RB: PAGES") until the pad is used,
/// then drawn with the pad's own bumpers beside the word, as the HUD's prompts are; back to words after a key, a click
/// or a mouse move.
/// </summary>
public sealed class TabsHint : Behaviour
{
    public const string Words = "LB / RB: PAGES";

    public Text words = null!;

    /// <summary>The pad look: the two bumpers and the word after them.</summary>
    public GameObject glyphs = null!;

    /// <summary>Whether the pad look shows now.</summary>
    public bool showingPad => Alive(glyphs) && glyphs.activeSelf;

    /// <summary>Builds the hint in <paramref name="parent"/> at <paramref name="position"/> from its bottom-left corner.</summary>
    public static TabsHint Build(Transform parent, Vector2 position, Vector2 size)
    {
        UIRect root = UIBuilder.Node(parent, "Tabs Hint", new Vector2(0f, 1f), position, size);
        Text words = UIBuilder.Label(root.transform, "Words", Words, UiTheme.SmallSize, TextAnchor.MiddleLeft, UiTheme.TextMuted);
        UIRect.Of(words.gameObject).Stretch();
        GameObject glyphs = UIBuilder.Node(root.transform, "Pad Glyphs").gameObject;
        const float h = 30f;
        float x = 0f;
        foreach (GamepadButton b in new[] { GamepadButton.LeftShoulder, GamepadButton.RightShoulder })
        {
            Image badge = UIBuilder.Image(glyphs.transform, b == GamepadButton.LeftShoulder ? "LB" : "RB", new Vector2(0f, 0.5f),
                new Vector2(x, 0f), new Vector2(h, h), Color.white, PadGlyphs.Bumper);
            badge.raycastTarget = false;
            Text letter = UIBuilder.Label(badge.transform, "Label", "", 15f, TextAnchor.MiddleCenter);
            UIRect.Of(letter.gameObject).Stretch();
            PadGlyphs.Dress(badge, letter, b, h);
            x += UIRect.Of(badge.gameObject).sizeDelta.X + 6f;
        }
        Text pages = UIBuilder.Label(glyphs.transform, "Words", "PAGES", new Vector2(0f, 0.5f), new Vector2(x + 4f, 0f),
            new Vector2(size.X - x - 4f, size.Y), UiTheme.SmallSize, TextAnchor.MiddleLeft, UiTheme.TextMuted);
        pages.raycastTarget = false;
        glyphs.SetActive(false);
        TabsHint hint = root.gameObject.AddComponent<TabsHint>();
        hint.words = words;
        hint.glyphs = glyphs;
        return hint;
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (!Alive(words) || !Alive(glyphs)) return;
        bool pad = World.Current.GetSystem<InputSystem>().gamepadLastUsed;
        if (glyphs.activeSelf != pad) glyphs.SetActive(pad);
        if (words.gameObject.activeSelf == pad) words.gameObject.SetActive(!pad);
    }
}
