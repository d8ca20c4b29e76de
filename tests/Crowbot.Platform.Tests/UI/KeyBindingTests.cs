/*
 * Checks that a KeyBinding lets a key, an alternate key or a gamepad button press its UI button as
 * a pointer would. Bound places a button under a "controls" node and binds it; the button writes
 * down, up and click entries to a journal list. The tests script input, run frames so that it
 * takes effect, and compare the journal's content and order. They also hide or disable things
 * before or during a press, to pin down when a click must not follow.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class KeyBindingTests
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>
    /// The extra parent node stands between the root and the button so that tests can hide a whole
    /// control set without touching the button itself.
    /// </summary>
    private static (Button button, KeyBinding binding) Bound(UiFixture f, List<string> journal, Key key = Key.Space,
        GamepadButton pad = GamepadButton.None)
    {
        GameObject controls = UIBuilder.Node(f.Root, "controls").gameObject;
        Button b = f.Button("jump", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 120), journal, controls.transform);
        KeyBinding kb = UIBuilder.Bind(b, key, pad);
        return (b, kb);
    }

    /// <summary>
    /// The key is held for five frames. After four of them the button must still be pressed, tinted
    /// and with a single "down", so holding does not repeat the press; the next two frames bring
    /// the release and the click.
    /// </summary>
    [Fact]
    public void The_key_presses_holds_and_releases_that_very_button()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (Button b, _) = Bound(f, journal);
        f.Frame();
        f.Script.Hold(Key.Space, 5);
        f.Frame();
        Assert.Equal(new[] { "jump:down" }, journal);
        f.Frame(3);
        Assert.True(b.isPressed);
        Assert.Equal(b.colors.pressedColor, b.targetGraphic!.tint);
        Assert.Single(journal);
        f.Frame(2);
        Assert.Equal(new[] { "jump:down", "jump:up", "jump:click" }, journal);
        Assert.False(b.isPressed);
    }

    public enum Blocker { None, ControlSetHidden, ButtonHidden, NotInteractable, BindingDisabled }

    /// <summary>
    /// The blocker is set before the key goes down, so the press must not even start: "down" is
    /// counted as well as "click". The None row shows that the same tap works when nothing is in
    /// the way.
    /// </summary>
    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.ControlSetHidden, 0)]
    [InlineData(Blocker.ButtonHidden, 0)]
    [InlineData(Blocker.NotInteractable, 0)]
    [InlineData(Blocker.BindingDisabled, 0)]
    public void The_key_works_only_while_its_button_is_shown_and_interactable(Blocker blocker, int clicks)
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (Button b, KeyBinding kb) = Bound(f, journal);
        switch (blocker)
        {
            case Blocker.ControlSetHidden: b.transform.parent!.gameObject.SetActive(false); break;
            case Blocker.ButtonHidden: b.gameObject.SetActive(false); break;
            case Blocker.NotInteractable: b.interactable = false; break;
            case Blocker.BindingDisabled: kb.enabled = false; break;
        }
        f.Frame();
        f.Tap(Key.Space);
        Assert.Equal(clicks, journal.Count(j => j == "jump:click"));
        Assert.Equal(clicks, journal.Count(j => j == "jump:down"));
    }

    /// <summary>
    /// The tap made while hidden must be lost, not kept for later; if it were, the journal would
    /// hold more than one press.
    /// </summary>
    [Fact]
    public void Showing_the_controls_again_brings_the_key_back()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (Button b, _) = Bound(f, journal);
        GameObject set = b.transform.parent!.gameObject;
        set.SetActive(false);
        f.Tap(Key.Space);
        set.SetActive(true);
        f.Tap(Key.Space);
        Assert.Equal(new[] { "jump:down", "jump:up", "jump:click" }, journal);
    }

    /// <summary>
    /// The press has begun, so listeners need an "up" to end whatever "down" started. The click is
    /// left out because the button was hidden before the key was released.
    /// </summary>
    [Fact]
    public void Hiding_the_controls_while_the_key_is_held_ends_the_press_without_a_click()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (Button b, _) = Bound(f, journal);
        f.Script.Press(Key.Space);
        f.Frame(3);
        b.transform.parent!.gameObject.SetActive(false);
        f.Script.Release(Key.Space);
        f.Frame(2);
        Assert.Equal(new[] { "jump:down", "jump:up" }, journal);
    }

    /// <summary>
    /// Same rule as for hiding, but the button stays visible: becoming non-interactable ends the
    /// press with "up" and no click, even though the key is released as well.
    /// </summary>
    [Fact]
    public void A_button_made_non_interactable_while_held_lets_go_without_clicking()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (Button b, _) = Bound(f, journal);
        f.Script.Press(Key.Space);
        f.Frame(2);
        b.interactable = false;
        f.Script.Release(Key.Space);
        f.Frame();
        Assert.Equal(new[] { "jump:down", "jump:up" }, journal);
    }

    [Fact]
    public void The_gamepad_button_and_the_alternate_key_press_it_too()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (_, KeyBinding kb) = Bound(f, journal, Key.F, GamepadButton.West);
        // The alternate key adds to the main binding and does not replace the pad button, so one
        // press of each gives two clicks.
        kb.alternateKey = Key.Enter;
        f.Frame();
        f.Script.HoldGamepad(GamepadButton.West, 2);
        f.Frame(3);
        f.Tap(Key.Enter);
        Assert.Equal(2, journal.Count(j => j == "jump:click"));
    }

    /// <summary>
    /// The control stays pressed while at least one source holds it. The mouse starts the press and
    /// clicks on release, but "up" waits until the key is released too, and the key then adds its
    /// own click.
    /// </summary>
    [Fact]
    public void Key_and_pointer_held_together_are_one_press()
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (Button b, _) = Bound(f, journal);
        f.Frame();
        f.Script.MoveMouse(UiFixture.CenterOf(b));
        f.Script.PressMouse();
        f.Frame();
        f.Script.Press(Key.Space);
        f.Frame(2);
        f.Script.ReleaseMouse();
        f.Frame(2);
        Assert.True(b.isPressed);
        f.Script.Release(Key.Space);
        f.Frame();
        // Each way of pressing completes its own click, but the held control sees one press from start to end.
        Assert.Equal(new[] { "jump:down", "jump:click", "jump:up", "jump:click" }, journal);
    }

    /// <summary>
    /// The key's name comes first and the pad's name is used only when there is no key: E with
    /// North shows "E", None with South shows "A". The separate gamepadLabel names the pad button
    /// in either case.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, GamepadButton.None, "Space")]
    [InlineData(Key.E, GamepadButton.North, "E")]
    [InlineData(Key.None, GamepadButton.South, "A")]
    public void The_binding_names_its_key_and_shows_it_on_the_button(Key key, GamepadButton pad, string label)
    {
        using var f = new UiFixture();
        var journal = new List<string>();
        (_, KeyBinding kb) = Bound(f, journal, key, pad);
        Assert.Equal(label, kb.label);
        Assert.Equal(KeyLabels.Of(pad), kb.gamepadLabel);
        f.Frame();
        Assert.Equal(label, kb.labelText!.text);
    }
}
