/*
 * Walking, Driving and Flying each take an inactive, screen-filling root from NewSet, hang the
 * stick and buttons under it and wire each button to a component of the form it controls. The
 * result is a FormControls that the caller shows by activating its root. Driving and Flying add an
 * exit button and a fire button; that fire button hangs from the HUD instead of the root and
 * starts inactive, so showing or hiding the root does not affect it. Round and the other private
 * helpers keep anchoring and key binding in one place.
 */
using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// Builds each form's control set on the HUD: the movement stick on the left, the action buttons on the right,
/// every button with its key and gamepad button shown on it. A control set's keys only work while it is shown,
/// because each key presses its on-screen button.
/// </summary>
public static class ControlSetBuilder
{
    /// <summary>
    /// Anchor y is 1 at the bottom and offsets grow to the right and downwards, so the stick's
    /// (150, -150) from here lies 150 in from the left edge and 150 up from the bottom.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    public static FormControls Walking(Transform hud, PlayerAttacks attacks, ThirdPersonCharacter character)
    {
        var set = NewSet(hud, "Controls: Robot");
        set.stick = UIBuilder.Joystick(set.root.transform, "Move", BottomLeft, new Vector2(150f, -150f), 190f);
        Button jump = Round(set.root.transform, "Jump", "JUMP", new Vector2(-120f, -110f), 110f, Key.Space, GamepadButton.South);
        // The press only raises a flag on the character, which has to act on it; the button moves
        // nothing itself.
        jump.onClick.AddPersistentListener(() => character.isJumping = true);
        Button neck = Round(set.root.transform, "Neck Attack", "PECK", new Vector2(-250f, -95f), 96f, Key.J, GamepadButton.West);
        // The number picks the attack: 0 for the peck here, 1 for the slam below. Keep them in
        // step with what RoosterAttacks expects.
        neck.onClick.AddPersistentListener(() => attacks.RoosterAttacks(0));
        Button leap = Round(set.root.transform, "Jump Attack", "SLAM", new Vector2(-135f, -240f), 96f, Key.K, GamepadButton.North);
        leap.onClick.AddPersistentListener(() => attacks.RoosterAttacks(1));
        // The robot has no gun: its fire slot is an empty marker so every form has one.
        set.fireButton = new GameObject("Fire (none)", set.root.transform);
        return set;
    }

    /// <summary>
    /// Serves bike, car, cart and tank alike: only the name, the components passed in and hasNitro
    /// differ. The pedals are written into the vehicle, so the controller must exist before its
    /// controls are built. GameplayCast passes guns and rockets joined in one array, which all goes
    /// to the single fire button.
    /// </summary>
    public static FormControls Driving(Transform hud, string name, PlayerTransformation forms, VehicleController vehicle,
        VehicleCamera camera, WeaponLauncher[] guns, GameObject[] nitroFlames, bool hasNitro)
    {
        var set = NewSet(hud, "Controls: " + name);
        set.stick = UIBuilder.Joystick(set.root.transform, "Steer", BottomLeft, new Vector2(150f, -150f), 190f);
        // W and S belong to the pedals here; the driver reads A and D for steering itself.
        set.stick.useKeyboard = false;

        Button gas = Round(set.root.transform, "Gas", "GAS", new Vector2(-120f, -120f), 120f, Key.W, GamepadButton.RightTrigger);
        GasPedal gasPedal = gas.gameObject.AddComponent<GasPedal>();
        // The pedal needs both events: without the release it would never hear that the button was
        // let go.
        gas.onPointerDown.AddPersistentListener(gasPedal.OnPointerDown);
        gas.onPointerUp.AddPersistentListener(gasPedal.OnPointerUp);
        // Relies on Round having bound a key already, which puts the KeyBinding on the button; W
        // and the up arrow then press the same pedal.
        gas.GetComponent<KeyBinding>()!.alternateKey = Key.UpArrow;
        vehicle.gasPedal = gasPedal;

        Button brake = Round(set.root.transform, "Brake", "BRAKE", new Vector2(-260f, -90f), 100f, Key.S, GamepadButton.LeftTrigger);
        BrakePedal brakePedal = brake.gameObject.AddComponent<BrakePedal>();
        brake.onPointerDown.AddPersistentListener(brakePedal.OnPointerDown);
        brake.onPointerUp.AddPersistentListener(brakePedal.OnPointerUp);
        brake.GetComponent<KeyBinding>()!.alternateKey = Key.DownArrow;
        vehicle.brakePedal = brakePedal;

        // GameplayCast asks for nitro on the bike and the car only. This block has to follow the
        // gas button, because the nitro component is given that button's object.
        if (hasNitro)
        {
            Button nitro = Round(set.root.transform, "Nitro", "NITRO", new Vector2(-150f, -270f), 90f, Key.LeftShift, GamepadButton.LeftShoulder);
            NitroCustom n = nitro.gameObject.AddComponent<NitroCustom>();
            n.gas = gas.gameObject;
            n.vehicleCamera = camera;
            n.nitrousParticles = nitroFlames;
            nitro.onPointerDown.AddPersistentListener(n.onButtonDown);
            nitro.onPointerUp.AddPersistentListener(n.onButtonUp);
        }
        set.exitButton = ExitButton(set.root.transform, forms);
        set.fireButton = FireButton(hud, name, guns);
        return set;
    }

    public static FormControls Flying(Transform hud, PlayerTransformation forms, HelicopterController heli, WeaponLauncher[] guns)
    {
        var set = NewSet(hud, "Controls: Helicopter");
        set.stick = UIBuilder.Joystick(set.root.transform, "Fly", BottomLeft, new Vector2(150f, -150f), 190f);
        Button up = Round(set.root.transform, "Up", "UP", new Vector2(-120f, -210f), 96f, Key.Space, GamepadButton.RightShoulder);
        // One axis serves both buttons. It sits on the Up button's object, and Down reaches it
        // through the captured variable, so removing Up would take Down's lift with it. Each
        // button passes the same sign on press and release: +1 for up, -1 for down.
        var lift = up.gameObject.AddComponent<HeldAxis>();
        up.onPointerDown.AddPersistentListener(() => lift.Press(+1f));
        up.onPointerUp.AddPersistentListener(() => lift.Release(+1f));
        Button down = Round(set.root.transform, "Down", "DOWN", new Vector2(-120f, -90f), 96f, Key.C, GamepadButton.LeftShoulder);
        down.onPointerDown.AddPersistentListener(() => lift.Press(-1f));
        down.onPointerUp.AddPersistentListener(() => lift.Release(-1f));
        // Connects the shared axis to the helicopter: each value it applies is written to
        // liftInput.
        lift.apply = v => heli.liftInput = v;
        set.exitButton = ExitButton(set.root.transform, forms);
        set.fireButton = FireButton(hud, "Helicopter", guns);
        return set;
    }

    private static FormControls NewSet(Transform hud, string name)
    {
        GameObject root = UIBuilder.Node(hud, name).Stretch(0f).gameObject;
        // Switched off before any child is added, so the components hung under it first wake when
        // the set is shown.
        root.SetActive(false);
        return new FormControls { root = root };
    }

    private static Button ExitButton(Transform parent, PlayerTransformation forms)
    {
        // Anchored to the top right corner, where a positive y offset moves down: 150 below the
        // top edge, away from the action buttons at the bottom.
        Button exit = UIBuilder.Button(parent, "Get Out", "GET OUT", new Vector2(1f, 0f), new Vector2(-110f, 150f), new Vector2(170f, 56f), 22f);
        UIBuilder.Bind(exit, Key.E, GamepadButton.East);
        exit.onClick.AddPersistentListener(forms.SwitchToPLayer);
        return exit;
    }

    /// <summary>The fire button lives beside the control set (the forms switch it on and off on their own).</summary>
    private static GameObject FireButton(Transform hud, string name, WeaponLauncher[] guns)
    {
        Button fire = UIBuilder.RoundButton(hud, "Fire: " + name, "FIRE", new Vector2(1f, 1f), new Vector2(-300f, -220f), 104f);
        ((Image)fire.targetGraphic!).color = new Color(0.75f, 0.16f, 0.12f, 0.95f);
        UIBuilder.Bind(fire, Key.F, GamepadButton.RightShoulder);
        WeaponShooter shooter = fire.gameObject.AddComponent<WeaponShooter>();
        // All launchers in the array share this one button and one delay.
        shooter.weapon = guns;
        shooter.delay = 0.2f;
        fire.onPointerDown.AddPersistentListener(shooter.OnPointerDown);
        fire.onPointerUp.AddPersistentListener(shooter.OnPointerUp);
        fire.gameObject.SetActive(false);
        return fire.gameObject;
    }

    /// <summary>
    /// Positions count from the bottom right corner, so both parts must be negative to stay on
    /// screen: (-120, -120) is 120 in and 120 up. The returned button is already bound to its key
    /// and gamepad button.
    /// </summary>
    private static Button Round(Transform parent, string name, string caption, Vector2 position, float size, Key key, GamepadButton pad)
    {
        Button b = UIBuilder.RoundButton(parent, name, caption, BottomRight, position, size);
        UIBuilder.Bind(b, key, pad);
        return b;
    }
}
