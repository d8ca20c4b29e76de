/*
 * Runs the loaded Gameplay scene headless and checks the HUD by driving it with scripted keys,
 * mouse and pad, then reading button rectangles, glyphs and click counts. Each test first calls
 * StartFreeMode, since the Forms and Ui shortcuts read singletons the tests use only once the
 * scene is loaded. ShownButtons then gives the buttons on screen at that moment. Scripted input
 * takes effect only as the host runs frames, so each input or settings change is followed by a few
 * frames before its assertion.
 */
using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The HUD's two looks in the real Gameplay scene: compact key prompts in one bar along the bottom (the default) and the
/// touch buttons with the stick, over the same buttons in every form; the mouse buttons on the attacks while the cursor
/// is captured; the prompts showing the pad's buttons, drawn as pad buttons, after the pad was used.
/// </summary>
public class HudStyleTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Ui => UIManager.instance!;

    /// <summary>
    /// The look and the mode are set before the scene loads, so the HUD comes up in the wanted
    /// look. The closing assertion makes a failed start show up here, not as a puzzling failure
    /// later in a test.
    /// </summary>
    private void StartFreeMode(bool touch = false)
    {
        UseScratchSettings().TouchHud = touch;
        Crowbot.Game.Frontend.ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(4);
        Assert.True(Forms.playercontrols[0].activeInHierarchy);
    }

    /// <summary>The HUD buttons that can be pressed now, left to right.</summary>
    private static List<Button> ShownButtons()
    {
        var shown = new List<Button>();
        // Only buttons with a KeyBinding count as prompts; the pause button is left out by name
        // because it is not part of a form's set.
        foreach (Button b in Ui.GetComponentsInChildren<Button>())
            if (b.GetComponent<KeyBinding>() is not null && b.gameObject.name != LevelBuilder.PauseButtonName) shown.Add(b);
        // Sorting by left edge lets a caller test for overlaps by comparing neighbours only.
        shown.Sort((a, c) => a.screenRect.x.CompareTo(c.screenRect.x));
        return shown;
    }

    /// <summary>
    /// The form changes are lambdas because this static table is built without needing a scene:
    /// Forms is looked up only when enter runs. The robot's action is empty as play starts in that
    /// form, so its row must stay first. The order of names within a row does not matter, as both
    /// sides are sorted before comparison.
    /// </summary>
    private static readonly (string form, Action enter, string[] buttons)[] Forms6 =
    {
        ("robot", () => { }, new[] { "Jump", "Neck Attack", "Jump Attack", "Neck Power", "Wing Power" }),
        ("bike", () => Forms.SwitchToBike(), new[] { "Gas", "Brake", "Nitro", "Get Out", "Fire: Bike" }),
        ("car", () => Forms.SwitchToCar(), new[] { "Gas", "Brake", "Nitro", "Get Out", "Fire: Car" }),
        ("cart", () => Forms.SwitchToCart(), new[] { "Gas", "Brake", "Get Out", "Fire: Cart" }),
        ("tank", () => Forms.SwitchToTank(), new[] { "Gas", "Brake", "Get Out", "Fire: Tank", "Guns", "Rockets" }),
        ("helicopter", () => Forms.PlayerToHelicopter(), new[] { "Up", "Down", "Get Out", "Fire: Helicopter", "Guns", "Rockets" }),
    };

    [Fact]
    public void Compact_puts_every_forms_buttons_side_by_side_along_the_bottom_with_no_stick_drawn()
    {
        StartFreeMode();
        foreach ((string form, Action enter, string[] expected) in Forms6)
        {
            // Each vehicle is entered from the robot, not straight from the previous vehicle.
            if (form != "robot")
            {
                Forms.SwitchToPLayer();
                Host.RunFrames(70);
                enter();
            }
            Host.RunFrames(3);
            List<Button> shown = ShownButtons();
            // ConvertAll makes a new list, so sorting the names leaves the shown buttons in their
            // left-to-right order for the overlap check.
            var names = shown.ConvertAll(b => b.gameObject.name);
            names.Sort(StringComparer.Ordinal);
            var want = new List<string>(expected);
            want.Sort(StringComparer.Ordinal);
            // Whole lists are compared, so an extra button fails as surely as a missing one.
            Assert.True(want.SequenceEqual(names), form + ": " + string.Join(", ", names));
            for (int i = 0; i < shown.Count; i++)
            {
                Rect r = shown[i].screenRect;
                // Screen y grows downwards: on a screen 720 high, the lower edge must lie above
                // 640 and at most at 720.
                Assert.True(r.yMax <= Screen.height && r.yMax > Screen.height - 80f, form + ": " + shown[i].name + " sits on the bottom edge: " + r);
                Assert.True(r.height < 60f, form + ": " + shown[i].name + " is a small prompt: " + r);
                // Edges may touch: a prompt ending at x = 200 and the next starting at 200 pass.
                if (i > 0) Assert.True(shown[i - 1].screenRect.xMax <= r.x, form + ": " + shown[i - 1].name + " overlaps " + shown[i].name);
            }
            foreach (OnScreenJoystick stick in Ui.GetComponentsInChildren<OnScreenJoystick>())
                Assert.False(stick.GetComponent<Image>()!.enabled, form + ": the stick is not drawn");
        }
    }

    [Fact]
    public void The_keys_and_the_movement_drive_the_same_buttons_in_both_looks_and_the_look_follows_the_setting()
    {
        StartFreeMode();
        Button peck = ShownButtons().Find(b => b.gameObject.name == "Neck Attack")!;
        Rect compact = peck.screenRect;
        int pecks = 0;
        // The listener sits on this one button object, so the count reaching 2 after the look
        // changes shows that the same button was restyled, not replaced.
        peck.onClick.AddListener(() => pecks++);
        Keys.Tap(Key.J);
        Host.RunFrames(2);
        Assert.Equal(1, pecks);
        Vector3 start = Forms.currentPlayer.transform.position;
        Keys.Hold(Key.W, 40);
        // Two frames longer than the hold, so W is up again before the distance is measured.
        Host.RunFrames(42);
        Assert.True(Vector3.Distance(start, Forms.currentPlayer.transform.position) > 1f, "W still walks without a stick on screen");

        // Changed in the running scene without a reload: the HUD has to pick the setting up by
        // itself.
        Settings.Current!.TouchHud = true;
        Host.RunFrames(2);
        Assert.True(peck.screenRect.height > 80f, "back to a large round button");
        Assert.NotEqual(compact.center, peck.screenRect.center);
        OnScreenJoystick stick = Forms.playercontrols[0].GetComponentInChildren<OnScreenJoystick>()!;
        Assert.True(stick.GetComponent<Image>()!.enabled);
        Keys.Tap(Key.J);
        Host.RunFrames(2);
        Assert.Equal(2, pecks);

        Settings.Current.TouchHud = false;
        Host.RunFrames(2);
        // The compact layout must return to exactly the rectangle measured at the start.
        Assert.Equal(compact, peck.screenRect);
    }

    [Fact]
    public void The_mouse_buttons_attack_only_while_the_cursor_looks_around_and_follow_the_players_choice()
    {
        StartFreeMode();
        int pecks = 0, slams = 0;
        ShownButtons().Find(b => b.gameObject.name == "Neck Attack")!.onClick.AddListener(() => pecks++);
        ShownButtons().Find(b => b.gameObject.name == "Jump Attack")!.onClick.AddListener(() => slams++);
        // The clicks below attack only while the cursor is locked, so this precondition is checked
        // first.
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Keys.HoldMouse(0, 1);
        Host.RunFrames(3);
        Keys.HoldMouse(1, 1);
        Host.RunFrames(3);
        Assert.Equal((1, 1), (pecks, slams));

        // Swapped: the left button slams.
        Settings.Current!.MouseLeft = 1;
        // With these values the left click takes slams from 1 to 2, while the right click changes
        // neither counter, giving (1, 2).
        Settings.Current.MouseRight = 2;
        Host.RunFrames(2);
        Keys.HoldMouse(0, 1);
        Host.RunFrames(3);
        Keys.HoldMouse(1, 1);
        Host.RunFrames(3);
        Assert.Equal((1, 2), (pecks, slams));

        // Paused, the cursor is free: a click attacks nothing.
        Keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.NotEqual(CursorLockMode.Locked, Cursor.lockState);
        Keys.HoldMouse(0, 1);
        Host.RunFrames(3);
        Assert.Equal((1, 2), (pecks, slams));
    }

    [Fact]
    public void After_the_pad_is_used_the_prompts_show_its_buttons_drawn_as_pad_buttons_and_a_key_brings_the_keys_back()
    {
        StartFreeMode();
        Button jump = ShownButtons().Find(b => b.gameObject.name == "Jump")!;
        // Both faces of the prompt are fetched up front, while the pad one is still inactive;
        // later checks only ask which is active.
        GameObject key = jump.transform.Find("Key")!.gameObject, pad = jump.transform.Find("Pad")!.gameObject;
        Assert.True(key.activeInHierarchy);
        Assert.False(pad.activeInHierarchy);

        Keys.ConnectGamepad();
        // West is pressed, yet Jump must read A: the glyph follows each button's own binding, not
        // the pad button just used.
        Keys.HoldGamepad(GamepadButton.West, 1);
        Host.RunFrames(3);
        Assert.False(key.activeInHierarchy);
        Assert.True(pad.activeInHierarchy);
        Image face = pad.GetComponent<Image>()!;
        Assert.Same(Crowbot.Game.Art.PadGlyphs.Round, face.sprite);
        Assert.Equal(Color.Hex("#3DBE5A"), face.color);
        Assert.Equal("A", pad.GetComponentInChildren<Text>()!.text);
        // This is the robot's Neck Power button, a second case because its glyph has another
        // shape: Bumper with LB, against Round with A.
        Button nitroLess = ShownButtons().Find(b => b.gameObject.name == "Neck Power")!;
        Assert.Same(Crowbot.Game.Art.PadGlyphs.Bumper, nitroLess.transform.Find("Pad")!.GetComponent<Image>()!.sprite);
        Assert.Equal("LB", nitroLess.transform.Find("Pad")!.GetComponentInChildren<Text>()!.text);

        // The pad stays connected, so it is the key press alone that brings the key prompts back.
        Keys.Tap(Key.K);
        Host.RunFrames(3);
        Assert.True(key.activeInHierarchy);
        Assert.False(pad.activeInHierarchy);
    }
}
