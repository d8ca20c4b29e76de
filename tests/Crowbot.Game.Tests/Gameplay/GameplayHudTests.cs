/*
 * Plays the real Gameplay scene through scripted keys and a scripted gamepad, and reads the
 * results from the button groups, weapon launchers and cameras that the scene built. Free mode
 * tests begin with StartFreeMode, and most then change form through PlayerTransformation; the
 * level mode tests write the saved level first and wait for the mission canvas before tapping
 * Enter. After an input or a change of form a few frames are run, because buttons, shades and
 * weapons follow in later updates. Shots are compared as counts before and after, so a weapon that
 * fires out of turn is noticed.
 */
using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Controls;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The HUD's powers panel and gun groups in the real Gameplay scene: which buttons show in which form, their keys,
/// the recharge, the weapons they fire; the tank's turret on the look controls; the dressed failed screen.
/// </summary>
public class GameplayHudTests : GameTestBase
{
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;
    /// <summary>
    /// This and Ui read static instances that exist only after the scene has loaded.
    /// </summary>
    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static UIManager Ui => UIManager.instance!;

    /// <summary>
    /// Enter answers the objective panel. The closing assertion proves that the walking controls
    /// are up, so a test does not go on from a level that never started.
    /// </summary>
    private void StartFreeMode()
    {
        ModeSelection.modeNumber = 1;
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(3);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.True(Forms.playercontrols[0].activeInHierarchy);
    }

    private static GameObject[] ButtonsOf(GameObject group) => group.GetComponent<FormButtonGroup>()!.buttons;

    /// <summary>
    /// Several buttons in a group can share a name, one per vehicle, so index picks among them in
    /// group order. The search covers hidden buttons too, and ElementAt throws if there are too
    /// few.
    /// </summary>
    private static Button Named(GameObject group, string name, int index = 0) =>
        ButtonsOf(group).Where(b => b.name == name).Select(b => b.GetComponent<Button>()!).ElementAt(index);

    /// <summary>
    /// Looks at the whole parent chain, so a button inside a hidden panel counts as not shown.
    /// </summary>
    private static bool Shown(GameObject o) => o.activeInHierarchy;

    [Fact]
    public void On_foot_the_powers_show_with_their_keys_and_the_gun_groups_are_empty()
    {
        StartFreeMode();
        Assert.True(Ui.allPowers.activeSelf && Ui.gun.activeSelf && Ui.gun2.activeSelf);
        GameObject[] powers = ButtonsOf(Ui.allPowers);
        // Comparing whole sequences fixes the order and the number of the powers as well as their
        // names.
        Assert.Equal(new[] { ControlActions.NeckPower, ControlActions.WingPower }, powers.Select(p => p.name));
        Assert.All(powers, p => Assert.True(Shown(p)));
        Assert.Equal(new[] { Key.Alpha1, Key.Alpha2 }, powers.Select(p => p.GetComponent<KeyBinding>()!.key));
        Assert.Equal(new[] { "1", "2" }, powers.Select(p => p.GetComponent<KeyBinding>()!.labelText!.text));
        Assert.Equal(new[] { "LB", "RB" }, powers.Select(p => p.transform.Find("Pad")!.GetComponentInChildren<Text>(includeInactive: true)!.text));
        // The gun groups themselves are active on foot; it is their buttons that are hidden.
        Assert.All(ButtonsOf(Ui.gun).Concat(ButtonsOf(Ui.gun2)), b => Assert.False(Shown(b)));

        // A pad button given to the power by a rebinding shows on its badge.
        powers[0].GetComponent<KeyBinding>()!.gamepadButton = GamepadButton.DPadUp;
        Host.RunFrames(1);
        Assert.Equal("D-Pad Up", powers[0].transform.Find("Pad")!.GetComponentInChildren<Text>(includeInactive: true)!.text);
    }

    [Fact]
    public void A_power_key_plays_the_power_then_the_button_recharges_before_it_works_again()
    {
        StartFreeMode();
        Button neck = Named(Ui.allPowers, ControlActions.NeckPower);
        CooldownButton power = neck.GetComponent<CooldownButton>()!;
        var anim = Forms.Player[0].GetComponent<Crowbot.Platform.Animation.Animator>()!;

        Keys.Tap(Key.Alpha1);
        Host.RunFrames(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.NeckPowerState));
        Assert.False(power.ready);
        Assert.False(neck.interactable);
        Assert.True(power.shade!.enabled);
        // A few frames have already passed since the key, so the shade may have drained a little
        // from full.
        Assert.InRange(power.shade.fillAmount, 0.9f, 1f);

        // Pressed again while recharging: nothing new starts.
        Host.RunSeconds(2f);
        // Taken before the second press: a recharge that started over would raise the time left
        // above this value.
        float left = power.remaining;
        Keys.Tap(Key.Alpha1);
        Host.RunFrames(3);
        // This also relies on the first neck animation having ended within the two seconds.
        Assert.False(anim.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.NeckPowerState));
        Assert.InRange(power.remaining, left - 0.2f, left);
        // The range suits the present recharge time after about two seconds; a much longer or
        // shorter cooldown would need other limits.
        Assert.InRange(power.shade.fillAmount, 0.3f, 0.7f);

        // Over two seconds of the recharge are already spent, so one full cooldown is a generous
        // limit.
        Assert.True(Host.RunUntil(() => power.ready, ControlSetBuilder.NeckPowerCooldown));
        Host.RunFrames(1);
        Assert.True(neck.interactable);
        Assert.False(power.shade.enabled);
        // The wing power has a recharge of its own and works straight after the neck power has
        // been used.
        Keys.Tap(Key.Alpha2);
        Host.RunFrames(3);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.WingPowerState));
    }

    /// <summary>
    /// The slot numbers index Forms.Player, and the test also uses them to choose how to enter the
    /// vehicle.
    /// </summary>
    public static TheoryData<int> TwoGunVehicles() => new() { PlayerTransformation.TankSlot, PlayerTransformation.HelicopterSlot };

    [Theory]
    [MemberData(nameof(TwoGunVehicles))]
    public void In_a_two_gun_vehicle_its_gun_buttons_show_and_fire_only_its_own_weapon(int slot)
    {
        StartFreeMode();
        if (slot == PlayerTransformation.TankSlot) Forms.SwitchToTank();
        else Forms.PlayerToHelicopter();
        Host.RunFrames(3);

        Assert.All(ButtonsOf(Ui.allPowers), p => Assert.False(Shown(p)));
        // Each gun group holds the tank's button first and the helicopter's second under the same
        // name, so 1 - index is the other vehicle's.
        int index = slot == PlayerTransformation.TankSlot ? 0 : 1;
        Button guns = Named(Ui.gun, ControlActions.Guns, index);
        Button rockets = Named(Ui.gun2, ControlActions.Rockets, index);
        Button otherGuns = Named(Ui.gun, ControlActions.Guns, 1 - index);
        Assert.True(Shown(guns.gameObject) && Shown(rockets.gameObject));
        Assert.False(Shown(otherGuns.gameObject));

        WeaponLauncher[] gunLaunchers = guns.GetComponent<WeaponShooter>()!.weapon;
        WeaponLauncher[] rocketLaunchers = rockets.GetComponent<WeaponShooter>()!.weapon;
        Assert.NotEmpty(gunLaunchers);
        Assert.NotEmpty(rocketLaunchers);
        // Launchers must sit under the vehicle being driven, or the button would fire another
        // form's weapon.
        Assert.All(gunLaunchers.Concat(rocketLaunchers), l => Assert.True(l.transform.IsChildOf(Forms.Player[slot].transform)));
        // Counts are taken just before each key, so the checks do not depend on shots fired
        // earlier.
        int rocketShots = rocketLaunchers[0].ShotCount;

        Keys.Press(Key.G);
        Host.RunSeconds(0.5f);
        Keys.Release(Key.G);
        Host.RunFrames(2);
        Assert.True(gunLaunchers[0].ShotCount >= 2, "holding G keeps the guns firing");
        Assert.Equal(rocketShots, rocketLaunchers[0].ShotCount);

        int gunShots = gunLaunchers[0].ShotCount;
        Keys.Tap(Key.Q);
        Host.RunFrames(3);
        // One tap is exactly one rocket, while the guns, which fire repeatedly when held, must not
        // have moved.
        Assert.Equal(rocketShots + 1, rocketLaunchers[0].ShotCount);
        Assert.Equal(gunShots, gunLaunchers[0].ShotCount);
        WeaponReadiness reload = rockets.GetComponent<WeaponReadiness>()!;
        Assert.True(reload.readiness < 1f && reload.shade!.enabled, "the rocket button shows its reload");
        // The reload has to be complete within this second.
        Host.RunSeconds(1f);
        Assert.Equal(1f, reload.readiness);

        // A pause takes the gun buttons (and their keys) away; resuming brings them back.
        Keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.False(Shown(guns.gameObject));
        Assert.False(Shown(rockets.gameObject));
        int paused = gunLaunchers[0].ShotCount;
        Keys.Tap(Key.G);
        Host.RunFrames(3);
        Assert.Equal(paused, gunLaunchers[0].ShotCount);
        Keys.Tap(Key.Escape);
        Host.RunFrames(3);
        Assert.True(Shown(guns.gameObject));

        // Back on foot: the powers return and the guns go.
        Keys.Tap(Key.E);
        Host.RunFrames(3);
        Assert.Equal(MyPlayerState.Walk, Forms.playerState);
        Assert.All(ButtonsOf(Ui.allPowers), p => Assert.True(Shown(p)));
        Assert.False(Shown(guns.gameObject));
    }

    [Fact]
    public void The_cars_and_bikes_have_no_gun_buttons()
    {
        StartFreeMode();
        Forms.SwitchToCar();
        Host.RunFrames(3);
        Assert.All(ButtonsOf(Ui.gun).Concat(ButtonsOf(Ui.gun2)).Concat(ButtonsOf(Ui.allPowers)), b => Assert.False(Shown(b)));
        // The car still has a fire button, kept in FireBtn by slot and not among the HUD group
        // buttons checked above.
        Assert.True(Forms.FireBtn[PlayerTransformation.CarSlot].activeInHierarchy);
    }

    [Fact]
    public void The_right_stick_swings_the_tank_turret_and_the_fire_button_shoots_where_it_points()
    {
        StartFreeMode();
        Forms.SwitchToTank();
        Host.RunFrames(5);
        TankTurret turret = Forms.Player[PlayerTransformation.TankSlot].GetComponent<TankTurret>()!;
        // The last argument is the number of decimals compared, so the turret must start straight
        // ahead to within a tenth of a degree or so.
        Assert.Equal(0f, turret.turretAngle, 1);
        Keys.ConnectGamepad();
        // The stick is held for half a second and then centred; the longer wait lets the turret
        // reach the heading that was aimed.
        Keys.SetAxis(GamepadAxis.RightX, 1f);
        Host.RunSeconds(0.5f);
        Keys.SetAxis(GamepadAxis.RightX, 0f);
        Host.RunSeconds(1.5f);
        // Half a second at full deflection aims about 60 degrees right; the turret has caught up since.
        Assert.InRange(turret.turretAngle, 45f, 75f);
        // Compared in whole degrees, since the turret closes in on its aim over time.
        Assert.Equal(turret.aimHeading, turret.turretHeading, 0);
        WeaponLauncher cannon = Named(Ui.gun, ControlActions.Guns, 0).GetComponent<WeaponShooter>()!.weapon[0];
        // Heading is measured from +Z towards +X: a muzzle pointing equally along both gives 45
        // degrees. This ties the turret's reported heading to where the cannon really fires.
        float heading = MathF.Atan2(cannon.MissileOuter[0].forward.X, cannon.MissileOuter[0].forward.Z) * Mathf.Rad2Deg;
        Assert.Equal(turret.turretHeading, heading, 0);
    }

    [Fact]
    public void On_the_powerless_level_the_powers_panel_stays_hidden_on_foot()
    {
        ModeSelection.modeNumber = 0;
        // The saved level is written before the scene loads, so that the scene is built for the
        // powerless level.
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, GameplayScene.PowerlessLevel);
        PlayerPrefs.SetInt(PlayerPrefManager.levelComplete, GameplayScene.PowerlessLevel);
        Host.LoadScene(GameplayScene.Name);
        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 20f));
        Host.RunSeconds(0.5f);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.True(Forms.playercontrols[0].activeInHierarchy);
        // Tests activeSelf, so the panel itself must be switched off and not merely hidden by a
        // parent.
        Assert.False(Ui.allPowers.activeSelf);
        // Hiding the panel must also take its key away: pressing 1 may not start the neck
        // animation.
        Keys.Tap(Key.Alpha1);
        Host.RunFrames(3);
        Assert.False(Forms.Player[0].GetComponent<Crowbot.Platform.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(RobotAnimations.NeckPowerState));
    }

    [Fact]
    public void On_other_levels_the_powers_show_with_the_walking_controls()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        Host.LoadScene(GameplayScene.Name);
        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 20f));
        // During the briefing the buttons must be hidden; they appear only once Enter has started
        // play.
        Assert.All(ButtonsOf(Ui.allPowers), p => Assert.False(Shown(p)));
        Host.RunSeconds(0.5f);
        Keys.Tap(Key.Enter);
        Host.RunFrames(3);
        Assert.True(Ui.allPowers.activeSelf);
        Assert.All(ButtonsOf(Ui.allPowers), p => Assert.True(Shown(p)));
    }

    [Fact]
    public void The_failed_screen_covers_the_screen_over_a_view_of_where_the_player_fell()
    {
        StartFreeMode();
        // Remembered before the blow, because the checks below compare the aftermath view with the
        // place of the fall.
        Vector3 fell = Forms.currentPlayer.transform.position;
        HealthManager.instance!.UpdateHealth(1000f, HealthMode.subtract);
        Assert.True(Host.RunUntil(() => Ui.failedPanel.activeSelf, 6f));
        Host.RunFrames(2);

        // Screen rectangles allow for layout and scaling, so they can be compared directly with
        // the screen size in whole pixels.
        Rect screen = UIRect.ScreenRectOf(Ui.failedPanel.transform);
        Assert.Equal(Screen.width, screen.width, 0);
        Assert.Equal(Screen.height, screen.height, 0);
        Assert.True(Ui.failedPanel.GetComponent<Image>()!.color.a > 0.5f, "the backdrop dims what is behind");
        Transform window = Ui.failedPanel.transform.Find("Window")!;
        Assert.True(UIRect.ScreenRectOf(window).width < screen.width);
        foreach (string b in new[] { LevelBuilder.RestartButton, LevelBuilder.HomeButton })
            Assert.True(window.Find(b)!.gameObject.activeInHierarchy);

        // The player's camera is gone, as the level wants; the aftermath camera shows the spot instead.
        Assert.False(Forms.currentCamera.activeSelf);
        AftermathCamera aftermath = Ui.failedPanel.GetComponent<AftermathCamera>()!;
        Assert.True(aftermath.view!.activeInHierarchy);
        // The aftermath camera must also become the main one, as code that asks for Camera.main
        // would otherwise not get this view.
        Assert.Same(aftermath.view.GetComponent<Camera>(), Camera.main);
        Assert.True(Vector3.Distance(aftermath.focus, fell) < 0.5f);
        Vector3 first = aftermath.view.transform.position;
        Host.RunSeconds(2f);
        // A changed position after two seconds shows that the view moves, and the limit below
        // keeps it within 12 m of the fall.
        Assert.NotEqual(first, aftermath.view.transform.position);
        Assert.True(Vector3.Distance(aftermath.view.transform.position, fell) < 12f);
    }

    [Fact]
    public void Falling_in_the_helicopter_the_aftermath_view_circles_the_helicopter_not_the_pad()
    {
        StartFreeMode();
        Forms.PlayerToHelicopter();
        GameObject heli = Forms.Player[PlayerTransformation.HelicopterSlot];
        // The robot's position is read after the switch and stands for the pad from which the
        // helicopter leaves.
        Vector3 pad = Forms.Player[0].transform.position;
        // Lift and forward input are set straight on the controller, so the flight does not depend
        // on key bindings.
        heli.GetComponent<Crowbot.Platform.Packages.Vehicles.HelicopterController>()!.liftInput = 1f;
        heli.GetComponent<Crowbot.Platform.Packages.Vehicles.HelicopterController>()!.forwardInput = 1f;
        Host.RunSeconds(3f);
        HealthManager.instance!.UpdateHealth(1000f, HealthMode.subtract);
        Assert.True(Host.RunUntil(() => Ui.failedPanel.activeSelf, 6f));
        AftermathCamera aftermath = Ui.failedPanel.GetComponent<AftermathCamera>()!;
        // Without this distance the next check would prove little. More than 10 m from the pad and
        // within 3 m of the helicopter, the focus is at least 7 m from the pad.
        Assert.True(Vector3.Distance(heli.transform.position, pad) > 10f, "the helicopter flew off the pad");
        Assert.True(Vector3.Distance(aftermath.focus, heli.transform.position) < 3f);
    }
}
