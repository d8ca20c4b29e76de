using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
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
/// The HUD read without telling colours apart, in the real scene: the health bar says its health as a number, shows the
/// part a blow took as a pale trail that drains, flashes its rim on a hit and beats it while health is low; a power's
/// recharge counts its seconds on the button in both looks; the fire button is pressed in as well as lit while held;
/// and the colours that carry a state keep their difference in light for a player with protanopia, deuteranopia or
/// tritanopia (the ratio of luminances, 3 to 1 at least, the WCAG figure for the parts of an interface; 2 to 1 for the
/// hurt overlay's edges over a mid-grey street, 3 to 1 over a pale sky).
/// </summary>
public class HudReadabilityTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Ui => UIManager.instance!;

    public HudReadabilityTests()
    {
        UseScratchSettings();
    }

    private void FreeMode(bool touch = false)
    {
        Settings.Current!.TouchHud = touch;
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(5);
    }

    private static Text Label(GameObject under, string name) => under.transform.Find(name)!.GetComponent<Text>()!;

    [Fact]
    public void The_health_bar_says_its_health_shows_what_a_blow_took_and_flashes_and_beats_when_it_matters()
    {
        FreeMode();
        HealthBarReadout readout = Ui.healthBar.GetComponent<HealthBarReadout>()!;
        Text number = Ui.healthFill.transform.Find("Health Value")!.GetComponent<Text>()!;
        Image trail = Ui.healthBar.transform.Find("Health Trail")!.GetComponent<Image>()!;
        Assert.Equal("100", number.text);
        Assert.False(readout.alerting);

        HealthManager.instance!.UpdateHealth(30f, HealthMode.subtract);
        Host.RunFrames(2);
        Assert.Equal("70", number.text);
        Assert.Equal(0.7f, Ui.healthFill.fillAmount, 3);
        Assert.Equal(1f, trail.fillAmount, 3);
        Assert.True(readout.alerting, "a hit flashes the rim");
        Host.RunSeconds(0.5f);
        Assert.False(readout.alerting, "the flash is short");
        Host.RunSeconds(1f);
        Assert.Equal(0.7f, trail.fillAmount, 3);

        // Low health beats the rim on and off until the bar is filled again.
        HealthManager.instance.UpdateHealth(55f, HealthMode.subtract);
        Host.RunSeconds(1f);
        Assert.Equal("15", number.text);
        int on = 0;
        for (int i = 0; i < 64; i++)
        {
            Host.RunFrames(1);
            if (readout.alerting) on++;
        }
        Assert.InRange(on, 16, 48);
        HealthManager.instance.UpdateHealth(100f, HealthMode.add);
        Host.RunFrames(2);
        Assert.Equal("100", number.text);
        Assert.False(readout.alerting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_power_counts_down_its_recharge_on_the_button_in_either_look(bool touch)
    {
        FreeMode(touch);
        CooldownButton neck = Ui.allPowers.transform.Find(ControlActions.NeckPower)!.GetComponent<CooldownButton>()!;
        Text countdown = neck.countdown!;
        Assert.False(countdown.enabled);

        Keys.Tap(Key.Alpha1);
        Host.RunFrames(2);
        Assert.False(neck.ready);
        Assert.True(countdown.enabled);
        Assert.Equal(((int)MathF.Ceiling(neck.remaining)) + "s", countdown.text);
        Assert.Equal(touch ? TextAnchor.LowerCenter : TextAnchor.MiddleRight, countdown.alignment);
        float before = neck.remaining;
        Host.RunSeconds(2f);
        Assert.Equal(((int)MathF.Ceiling(neck.remaining)) + "s", countdown.text);
        Assert.True(neck.remaining < before - 1.9f);
        Host.RunSeconds(neck.cooldown);
        Assert.True(neck.ready);
        Assert.False(countdown.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fire_button_is_pressed_in_while_held_and_springs_back(bool touch)
    {
        FreeMode(touch);
        Forms.SwitchToCar();
        Host.RunFrames(5);
        GameObject fire = Forms.FireBtn[PlayerTransformation.CarSlot];
        float width = UIRect.ScreenRectOf(fire.transform).width;
        Keys.Press(Key.F);
        Host.RunFrames(3);
        Assert.True(UIRect.ScreenRectOf(fire.transform).width < width * 0.95f);
        Keys.Release(Key.F);
        Host.RunFrames(3);
        Assert.Equal(width, UIRect.ScreenRectOf(fire.transform).width, 2);
    }

    [Fact]
    public void The_colours_that_carry_a_state_keep_their_contrast_for_every_common_colour_vision_deficiency()
    {
        FreeMode();
        // What the HUD sits on: a mid-grey street, and a pale sky.
        Color[] scenes = { new(0.5f, 0.5f, 0.5f), new(0.8f, 0.85f, 0.9f) };
        Color back = Ui.healthBar.GetComponent<Image>()!.color;
        Color fill = Ui.healthFill.color;
        Color trail = Ui.healthBar.transform.Find("Health Trail")!.GetComponent<Image>()!.color;
        Button fireButton = Forms.FireBtn[PlayerTransformation.CarSlot].GetComponent<Button>()!;
        Color fireFace = fireButton.targetGraphic!.color;
        Color fireRim = fireButton.GetComponent<PressLight>()!.litOutline;
        CooldownButton neck = Ui.allPowers.transform.Find(ControlActions.NeckPower)!.GetComponent<CooldownButton>()!;
        CooldownButton wings = Ui.allPowers.transform.Find(ControlActions.WingPower)!.GetComponent<CooldownButton>()!;

        var pairs = new List<(string what, Color a, Color b)>();
        foreach (Color scene in scenes)
        {
            Color empty = ColourVision.Over(back, scene);
            pairs.Add(("the health left against the bar's empty part", fill, empty));
            pairs.Add(("a blow's trail against the bar's empty part", ColourVision.Over(trail, empty), empty));
            pairs.Add(("a fresh hit's rim against the bar", Color.white, empty));
        }
        pairs.Add(("the fire button's lit rim against its face", fireRim, fireFace));
        foreach (CooldownButton power in new[] { neck, wings })
        {
            Color face = power.button!.targetGraphic!.color;
            pairs.Add((power.name + " recharging against ready", ColourVision.Over(power.shade!.color, face), face));
            pairs.Add((power.name + "'s countdown against its shaded face", power.countdown!.color, ColourVision.Over(power.shade.color, face)));
        }

        // The hurt overlay at its edges against the world it tints: it must darken them, not only redden them.
        Color hurt = Ui.bloodEff.GetComponent<Image>()!.color;
        var tints = new List<(string what, Color a, Color b, float least)>
        {
            ("the hurt edges over the street", ColourVision.Over(hurt, scenes[0]), scenes[0], 2f),
            ("the hurt edges over the sky", ColourVision.Over(hurt, scenes[1]), scenes[1], 3f),
        };

        var faults = new List<string>();
        foreach (ColourVision.Kind kind in ColourVision.All)
            foreach ((string what, Color a, Color b, float least) in tints)
            {
                float ratio = ColourVision.Contrast(a, b, kind);
                if (ratio < least) faults.Add(FormattableString.Invariant($"{what}: {ratio:0.00} to 1 with {kind}"));
            }
        foreach (ColourVision.Kind kind in ColourVision.All)
            foreach ((string what, Color a, Color b) in pairs)
            {
                float ratio = ColourVision.Contrast(a, b, kind);
                if (ratio < 3f) faults.Add(FormattableString.Invariant($"{what}: {ratio:0.00} to 1 with {kind}"));
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
