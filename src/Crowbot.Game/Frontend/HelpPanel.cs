/*
 * Fills a scrolling InfoPanel with fixed paragraphs, then with one table section per form of play.
 * Action, Line, Keys and MouseButtons only describe a row, holding delegates instead of finished
 * text, and Section turns each description into labels and a badge. Every row drawn is also
 * recorded in one list, which Build hands to a HelpKeys component on the panel, so the key and pad
 * texts can be worked out after building. The order of calls in Build is the order on screen,
 * because the panel stacks content downwards.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Controls;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// The HELP panel, from the main menu and the pause screen: how to play (missions, free mode, the vehicle spots, health
/// and coins), then the controls of each form with the key and the pad button of every action. The keys are read from
/// the player's own bindings each time the panel opens, so a key rebound on the controls screen shows here as the
/// player's key; the mouse buttons follow the controls page's choice.
/// </summary>
public static class HelpPanel
{
    public const string Name = "Help Panel";

    /// <summary>
    /// Column layout of a row, in canvas units: captions end at 320 (KeyX less 10), keys span 330
    /// to 660, and the pad column runs from 680 to InfoPanel.BodyWidth (884), leaving 204 for its
    /// text. Widening one column means moving the next.
    /// </summary>
    private const float RowHeight = 38f, KeyX = 330f, KeyWidth = 330f, PadX = 680f, BadgeHeight = 30f;

    /// <summary>Builds the panel, hidden, on <paramref name="layer"/>; <paramref name="suspended"/> are the keys under it.</summary>
    public static InfoPanel Build(Transform layer, Behaviour[] suspended)
    {
        InfoPanel panel = InfoPanel.Create(layer, Name, "HOW TO PLAY", suspended);
        panel.Paragraph("Missions", "MISSIONS: choose PLAY, then LEVEL MODE, a city, a robot and a level. A briefing types out what to "
            + "do; a gold beacon over the place, the guidance line along the streets and the minimap show the way. Finish every "
            + "objective to win coins and open the next level.");
        panel.Paragraph("Free Mode", "FREE MODE: roam the city and reach the points goal before your health runs out. Enemy "
            + "roosters set off when you press OK on the goal, and gang cars join them one at a time.");
        panel.Paragraph("Vehicles", "VEHICLES: walk into a glowing ring in the street to take its vehicle; the minimap marks "
            + "them C car, B bike, K cart and T tank. The helicopter waits on the pad marked H. Drive into an enemy at speed to run it down.");
        panel.Paragraph("Health", "HEALTH AND COINS: the bar at the top left is your health (the number on it says how much "
            + "is left); when it is empty the level is lost. Coins won in levels buy more robots in the garage.");

        // One list shared by all the sections; Section appends to it in drawing order.
        var rows = new List<HelpKeys.HelpRow>();
        Section(panel, rows, "ON FOOT",
            Line("Walk", Keys(ControlActions.MoveForward, ControlActions.MoveLeft, ControlActions.MoveBack, ControlActions.MoveRight), "Left stick"),
            Line("Run", "Hold Shift", "Stick all the way"),
            Line("Look around", "Mouse", "Right stick"),
            Action("Jump", ControlActions.Jump),
            Action("Peck", ControlActions.Peck, MouseButtons(attack: true)),
            Action("Slam", ControlActions.Slam, MouseButtons(attack: false)),
            Action("Neck power", ControlActions.NeckPower),
            Action("Wing power", ControlActions.WingPower));
        // Steering reads the same MoveLeft and MoveRight actions as walking, so rebinding either
        // one changes both sections. Gas and Brake also name a fixed second key, given as a
        // delegate because Action takes its alternative that way.
        Section(panel, rows, "BIKE, CAR AND CART",
            Action("Gas", ControlActions.Gas, () => "Up"),
            Action("Brake / reverse", ControlActions.Brake, () => "Down"),
            Line("Steer", Keys(ControlActions.MoveLeft, ControlActions.MoveRight), "Left stick"),
            Action("Nitro (bike and car)", ControlActions.Nitro),
            Action("Fire", ControlActions.Fire, MouseButtons(attack: true)),
            Action("Get out", ControlActions.GetOut));
        Section(panel, rows, "TANK",
            Line("Drive", Keys(ControlActions.Gas, ControlActions.Brake, ControlActions.MoveLeft, ControlActions.MoveRight), "Triggers, left stick"),
            Line("Aim the turret", "Mouse", "Right stick"),
            Action("Fire both guns", ControlActions.Fire, MouseButtons(attack: true)),
            Action("Guns only", ControlActions.Guns),
            Action("Rockets only", ControlActions.Rockets, MouseButtons(attack: false)),
            Action("Get out", ControlActions.GetOut));
        Section(panel, rows, "HELICOPTER",
            Line("Fly", Keys(ControlActions.MoveForward, ControlActions.MoveLeft, ControlActions.MoveBack, ControlActions.MoveRight), "Left stick"),
            Action("Up", ControlActions.Up),
            Action("Down", ControlActions.Down),
            Action("Fire both guns", ControlActions.Fire, MouseButtons(attack: true)),
            Action("Guns only", ControlActions.Guns),
            Action("Rockets only", ControlActions.Rockets, MouseButtons(attack: false)),
            Action("Get out", ControlActions.GetOut));
        // The key and pad button that press a menu item are looked up in the table, which is why
        // the Menus row passes delegates for both columns; the arrows, Esc, D-Pad and B around
        // them are fixed words.
        Section(panel, rows, "ANY TIME",
            Action("Pause / resume", ControlActions.Pause),
            Line("Full screen", "F11 or Alt+Enter", ""),
            Line("Menus", () => "Arrows, " + KeyLabels.Of(ControlActions.Table.KeyOf(ControlActions.MenuPress)) + ", Esc",
                () => "D-Pad, " + KeyLabels.Of(ControlActions.Table.PadOf(ControlActions.MenuPress)) + ", B"));
        // Row adds no gap of its own beneath it, unlike Paragraph and Heading, so the closing note
        // needs this space.
        panel.Space(8f);
        panel.Paragraph("Rebinding", "Every action's key and pad button can be changed: SETTINGS, CONTROLS, KEYS AND PAD BUTTONS.",
            UiTheme.TextMuted, UiTheme.SmallSize);

        // InfoPanel.Create returns the panel inactive, so the rows are in place before it is first
        // shown.
        HelpKeys keys = panel.gameObject.AddComponent<HelpKeys>();
        keys.rows = rows.ToArray();
        return panel;
    }

    /// <summary>
    /// Each factory below sets exactly one of padAction and padText: an action name whose button is
    /// to be looked up, or a delegate giving ready words. The other is null.
    /// </summary>
    private readonly record struct HelpLine(string caption, Func<string> keys, string? padAction, Func<string>? padText);

    /// <summary>
    /// The lookup sits inside the lambda, so it runs on each call and not while the panel is built.
    /// Without an alternative, the second half is "" and Or leaves the key alone.
    /// </summary>
    private static HelpLine Action(string caption, string action, Func<string>? also = null) =>
        new(caption, () => Or(KeyLabels.Of(ControlActions.Table.KeyOf(action)), also?.Invoke() ?? ""), action, null);

    private static HelpLine Line(string caption, Func<string> keys, string pad) => new(caption, keys, null, () => pad);

    private static HelpLine Line(string caption, string keys, string pad) => new(caption, () => keys, null, () => pad);

    private static HelpLine Line(string caption, Func<string> keys, Func<string> pad) => new(caption, keys, null, pad);

    /// <summary>The keys of several actions side by side ("W A S D"), each the player's own.</summary>
    private static Func<string> Keys(params string[] actions) => () =>
    {
        // The array is built anew on each call from the captured action names, and their order is
        // the order shown.
        var parts = new string[actions.Length];
        for (int i = 0; i < actions.Length; i++) parts[i] = KeyLabels.Of(ControlActions.Table.KeyOf(actions[i]));
        return string.Join(' ', parts);
    };

    /// <summary>
    /// The mouse button the controls page gave the attack (peck, fire) or the heavy attack (slam, rockets), as words;
    /// "" for neither. The settings number them 0 the attack, 1 the heavy one, 2 nothing.
    /// </summary>
    private static Func<string> MouseButtons(bool attack) => () =>
    {
        int wanted = attack ? 0 : 1;
        Settings? s = Settings.Current;
        // With no settings loaded, left counts as the attack and right as the heavy attack. The
        // left button is tested first, so if both are set to 0 the attack reads "left click" and
        // the heavy attack gives "".
        int left = s?.MouseLeft ?? 0, right = s?.MouseRight ?? 1;
        if (left == wanted) return "left click";
        if (right == wanted) return "right click";
        return "";
    };

    /// <summary>
    /// Joins only when both sides have text: "F" and "left click" give "F or left click", "" and
    /// "left click" give "left click", and two empty strings give "".
    /// </summary>
    private static string Or(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + " or " + b;

    private static void Section(InfoPanel panel, List<HelpKeys.HelpRow> rows, string title, params HelpLine[] lines)
    {
        panel.Heading(title);
        foreach (HelpLine line in lines)
        {
            // The section title goes into the row's name because captions repeat: "Get out"
            // appears in three sections.
            UIRect row = panel.Row(title + ": " + line.caption, RowHeight);
            Transform t = row.transform;
            UIBuilder.Label(t, "Caption", line.caption, Vector2.Zero, Vector2.Zero, new Vector2(KeyX - 10f, RowHeight), UiTheme.BodySize,
                TextAnchor.MiddleLeft, UiTheme.Text);
            // Created empty, since its text comes from the line's delegate later. With wrapping
            // off it stays on one line, and bestFit sizes it to the column.
            Text keys = UIBuilder.Label(t, "Keys", "", Vector2.Zero, new Vector2(KeyX, 0f), new Vector2(KeyWidth, RowHeight), UiTheme.BodySize,
                TextAnchor.MiddleLeft, UiTheme.Highlight);
            keys.fontStyle = FontStyle.Bold;
            keys.bestFit = true;
            keys.wrap = false;
            // Centred vertically in the row: (38 - 30) * 0.5 leaves 4 units above and below. The
            // badge and the pad text start at the same PadX, as a line supplies either a button or
            // words.
            Image badge = UIBuilder.Image(t, "Pad", Vector2.Zero, new Vector2(PadX, (RowHeight - BadgeHeight) * 0.5f),
                new Vector2(BadgeHeight, BadgeHeight), Color.white, PadGlyphs.Round);
            badge.raycastTarget = false;
            Text padLabel = UIBuilder.Label(badge.transform, "Label", "", 16f, TextAnchor.MiddleCenter);
            UIRect.Of(padLabel.gameObject).Stretch();
            Text padText = UIBuilder.Label(t, "Pad Text", "", Vector2.Zero, new Vector2(PadX, 0f),
                new Vector2(InfoPanel.BodyWidth - PadX, RowHeight), UiTheme.BodySize, TextAnchor.MiddleLeft, UiTheme.TextMuted);
            padText.bestFit = true;
            padText.wrap = false;
            rows.Add(new HelpKeys.HelpRow
            {
                keys = keys, keysOf = line.keys, padAction = line.padAction, padTextOf = line.padText, badge = badge,
                badgeLabel = padLabel, padText = padText
            });
        }
    }
}
