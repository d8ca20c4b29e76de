using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Hud;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Controls;

/// <summary>
/// Builds each form's control set on the HUD: the movement stick on the left, the action buttons on the right,
/// every button with its key and gamepad button shown on it. A control set's keys only work while it is shown,
/// because each key presses its on-screen button.
/// </summary>
public static class ControlSetBuilder
{
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>Seconds each power takes to recharge.</summary>
    public const float NeckPowerCooldown = 6f;
    public const float WingPowerCooldown = 10f;

    /// <summary>Size of the power and weapon buttons; they stand in a column down the right edge.</summary>
    private const float SideButton = 92f;

    public static FormControls Walking(Transform hud, PlayerAttacks attacks, ThirdPersonCharacter character)
    {
        var set = NewSet(hud, "Controls: Robot");
        set.stick = UIBuilder.Joystick(set.root.transform, "Move", BottomLeft, new Vector2(150f, -150f), 190f);
        Button jump = Round(set.root.transform, ControlActions.Jump, "JUMP", new Vector2(-120f, -110f), 110f);
        jump.onClick.AddPersistentListener(() => character.isJumping = true);
        // Aim first: the attack then plays facing the enemy it was meant for.
        AimAssist? assist = attacks.GetComponent<AimAssist>();
        Button neck = Round(set.root.transform, ControlActions.Peck, "PECK", new Vector2(-250f, -95f), 96f);
        if (assist is not null) neck.onClick.AddPersistentListener(assist.Aim);
        neck.onClick.AddPersistentListener(() => attacks.RoosterAttacks(0));
        Button leap = Round(set.root.transform, ControlActions.Slam, "SLAM", new Vector2(-135f, -240f), 96f);
        if (assist is not null) leap.onClick.AddPersistentListener(assist.Aim);
        leap.onClick.AddPersistentListener(() => attacks.RoosterAttacks(1));
        // The robot has no gun: its fire slot is an empty marker so every form has one.
        set.fireButton = new GameObject("Fire (none)", set.root.transform);
        return set;
    }

    public static FormControls Driving(Transform hud, string name, PlayerTransformation forms, VehicleController vehicle,
        VehicleCamera camera, WeaponLauncher[] guns, GameObject[] nitroFlames, bool hasNitro)
    {
        var set = NewSet(hud, "Controls: " + name);
        set.stick = UIBuilder.Joystick(set.root.transform, "Steer", BottomLeft, new Vector2(150f, -150f), 190f);
        // W and S belong to the pedals here; the driver reads A and D for steering itself.
        set.stick.useKeyboard = false;

        Button gas = Round(set.root.transform, ControlActions.Gas, "GAS", new Vector2(-120f, -120f), 120f);
        GasPedal gasPedal = gas.gameObject.AddComponent<GasPedal>();
        gas.onPointerDown.AddPersistentListener(gasPedal.OnPointerDown);
        gas.onPointerUp.AddPersistentListener(gasPedal.OnPointerUp);
        gas.GetComponent<KeyBinding>()!.alternateKey = Key.UpArrow;
        vehicle.gasPedal = gasPedal;

        Button brake = Round(set.root.transform, ControlActions.Brake, "BRAKE", new Vector2(-260f, -90f), 100f);
        BrakePedal brakePedal = brake.gameObject.AddComponent<BrakePedal>();
        brake.onPointerDown.AddPersistentListener(brakePedal.OnPointerDown);
        brake.onPointerUp.AddPersistentListener(brakePedal.OnPointerUp);
        brake.GetComponent<KeyBinding>()!.alternateKey = Key.DownArrow;
        vehicle.brakePedal = brakePedal;

        if (hasNitro)
        {
            Button nitro = Round(set.root.transform, ControlActions.Nitro, "NITRO", new Vector2(-150f, -270f), 90f);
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
        Button up = Round(set.root.transform, ControlActions.Up, "UP", new Vector2(-120f, -210f), 96f);
        var lift = up.gameObject.AddComponent<HeldAxis>();
        up.onPointerDown.AddPersistentListener(() => lift.Press(+1f));
        up.onPointerUp.AddPersistentListener(() => lift.Release(+1f));
        Button down = Round(set.root.transform, ControlActions.Down, "DOWN", new Vector2(-120f, -90f), 96f);
        down.onPointerDown.AddPersistentListener(() => lift.Press(-1f));
        down.onPointerUp.AddPersistentListener(() => lift.Release(-1f));
        lift.apply = v => heli.liftInput = v;
        set.exitButton = ExitButton(set.root.transform, forms);
        set.fireButton = FireButton(hud, "Helicopter", guns);
        return set;
    }

    /// <summary>
    /// Fills the HUD's powers panel with the robot's two powers, played by the attack player that plays states by
    /// name: each recharges after use, and both show only while the walking controls do.
    /// </summary>
    public static CooldownButton[] Powers(GameObject panel, FormControls walking, Paleyr2Attacks powers)
    {
        UIRect.Of(panel).Place(TopRight, new Vector2(-24f, 120f), new Vector2(SideButton + 8f, 2f * SideButton + 24f));
        CooldownButton neck = Power(panel.transform, ControlActions.NeckPower, "NECK", new Vector2(0.5f, 0f), NeckPowerCooldown,
            new Color(0.85f, 0.45f, 0.1f, 0.95f));
        neck.onUse.AddPersistentListener(() => powers.AttackPlayer2(0));
        CooldownButton wings = Power(panel.transform, ControlActions.WingPower, "WINGS", new Vector2(0.5f, 1f), WingPowerCooldown,
            new Color(0.15f, 0.5f, 0.85f, 0.95f));
        wings.onUse.AddPersistentListener(() => powers.AttackPlayer2(1));
        FormButtonGroup group = panel.AddComponent<FormButtonGroup>();
        group.sets = new[] { walking.root, walking.root };
        group.buttons = new[] { neck.gameObject, wings.gameObject };
        return new[] { neck, wings };
    }

    /// <summary>
    /// Fills one HUD gun group with a hold-to-fire button per two-weapon vehicle (the tank and the helicopter),
    /// firing only that vehicle's <paramref name="pick"/> weapon; each shows only while its vehicle's controls do.
    /// Slow weapons show their reload on the button.
    /// </summary>
    public static Button[] WeaponGroup(GameObject group, string action, string caption, Vector2 position, Color colour, (FormControls set, WeaponLauncher[] launchers)[] vehicles)
    {
        UIRect.Of(group).Place(TopRight, position, new Vector2(SideButton, SideButton));
        var buttons = new Button[vehicles.Length];
        var sets = new GameObject[vehicles.Length];
        var objects = new GameObject[vehicles.Length];
        for (int i = 0; i < vehicles.Length; i++)
        {
            Button b = UIBuilder.RoundButton(group.transform, action, caption, new Vector2(0.5f, 0.5f), Vector2.Zero, SideButton);
            OneLine(b);
            ((Image)b.targetGraphic!).color = colour;
            WeaponLauncher[] launchers = vehicles[i].launchers;
            float rate = 0f;
            foreach (WeaponLauncher l in launchers) rate = MathF.Max(rate, l.FireRate);
            if (launchers.Length > 0 && rate >= 0.3f)
            {
                WeaponReadiness ready = b.gameObject.AddComponent<WeaponReadiness>();
                ready.launcher = launchers[0];
                ready.shade = Shade(b);
            }
            Bind(b, action);
            WeaponShooter shooter = b.gameObject.AddComponent<WeaponShooter>();
            shooter.weapon = launchers;
            shooter.delay = MathF.Max(0.1f, rate);
            b.onPointerDown.AddPersistentListener(shooter.OnPointerDown);
            b.onPointerUp.AddPersistentListener(shooter.OnPointerUp);
            buttons[i] = b;
            sets[i] = vehicles[i].set.root;
            objects[i] = b.gameObject;
            b.gameObject.SetActive(false);
        }
        FormButtonGroup g = group.AddComponent<FormButtonGroup>();
        g.sets = sets;
        g.buttons = objects;
        return buttons;
    }

    private static CooldownButton Power(Transform panel, string action, string caption, Vector2 anchor, float cooldown, Color colour)
    {
        Button b = UIBuilder.RoundButton(panel, action, caption, anchor, Vector2.Zero, SideButton);
        OneLine(b);
        ((Image)b.targetGraphic!).color = colour;
        Image shade = Shade(b);
        Bind(b, action);
        CooldownButton power = b.gameObject.AddComponent<CooldownButton>();
        power.button = b;
        power.cooldown = cooldown;
        power.shade = shade;
        power.countdown = Countdown(b);
        b.onClick.AddPersistentListener(power.Use);
        b.gameObject.SetActive(false);
        return power;
    }

    /// <summary>
    /// A dark sweep over a fresh round button's face for a recharge or a reload; call it before binding keys, so the
    /// caption (moved after it) and the badges draw on top.
    /// </summary>
    private static Image Shade(Button b)
    {
        Image shade = UIBuilder.Panel(b.transform, "Recharge", new Color(0f, 0f, 0f, 0.66f), UIBuilder.CircleSprite);
        shade.type = ImageType.Filled;
        shade.fillMethod = FillMethod.Radial360;
        shade.fillOrigin = 2;
        shade.fillAmount = 0f;
        shade.raycastTarget = false;
        shade.enabled = false;
        Transform caption = b.transform.GetChild(0);
        caption.SetParent(null, false);
        caption.SetParent(b.transform, false);
        return shade;
    }

    /// <summary>The seconds left of a recharge, low on the round face under the caption (the compact look moves it to the end).</summary>
    private static Text Countdown(Button b)
    {
        Text t = UIBuilder.Label(b.transform, "Countdown", "", 18f, TextAnchor.LowerCenter, Color.white);
        UIRect.Of(t.gameObject).Stretch(8f);
        t.fontStyle = FontStyle.Bold;
        t.wrap = false;
        t.enabled = false;
        return t;
    }

    /// <summary>A caption too long for the round face shrinks on one line instead of breaking mid-word.</summary>
    private static void OneLine(Button b)
    {
        Text caption = b.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.wrap = false;
    }

    /// <summary>
    /// The gamepad button drawn as a pad button in the key badge's corner: the badge of the device the player last
    /// used shows, the other waits (<see cref="PadBadgeLabel"/>).
    /// </summary>
    private static void PadBadge(Button b, KeyBinding kb)
    {
        if (kb.gamepadButton == GamepadButton.None) return;
        Image badge = UIBuilder.Image(b.transform, "Pad", new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(30f, 30f),
            Color.white, UIBuilder.CircleSprite);
        badge.raycastTarget = false;
        badge.shadowColor = new Color(0f, 0f, 0f, 0.5f);
        Text label = UIBuilder.Label(badge.transform, "Label", kb.gamepadLabel, 16f, TextAnchor.MiddleCenter, Color.white);
        label.bestFit = true;
        label.minFontSize = 8f;
        // On the button, not the badge: it shows and hides the badge.
        PadBadgeLabel follow = b.gameObject.AddComponent<PadBadgeLabel>();
        follow.binding = kb;
        follow.label = label;
        follow.badge = badge;
        follow.keyBadge = kb.labelText?.transform.parent?.gameObject;
        badge.gameObject.SetActive(false);
    }

    private static FormControls NewSet(Transform hud, string name)
    {
        GameObject root = UIBuilder.Node(hud, name).Stretch(0f).gameObject;
        root.SetActive(false);
        return new FormControls { root = root };
    }

    private static Button ExitButton(Transform parent, PlayerTransformation forms)
    {
        Button exit = UIBuilder.Button(parent, "Get Out", "GET OUT", new Vector2(1f, 0f), new Vector2(-110f, 150f), new Vector2(170f, 56f), 22f);
        Bind(exit, ControlActions.GetOut);
        exit.onClick.AddPersistentListener(forms.SwitchToPLayer);
        return exit;
    }

    /// <summary>The fire button lives beside the control set (the forms switch it on and off on their own).</summary>
    private static GameObject FireButton(Transform hud, string name, WeaponLauncher[] guns)
    {
        Button fire = UIBuilder.RoundButton(hud, "Fire: " + name, "FIRE", new Vector2(1f, 1f), new Vector2(-300f, -220f), 104f);
        ((Image)fire.targetGraphic!).color = new Color(0.75f, 0.16f, 0.12f, 0.95f);
        Bind(fire, ControlActions.Fire);
        WeaponShooter shooter = fire.gameObject.AddComponent<WeaponShooter>();
        shooter.weapon = guns;
        shooter.delay = 0.2f;
        fire.onPointerDown.AddPersistentListener(shooter.OnPointerDown);
        fire.onPointerUp.AddPersistentListener(shooter.OnPointerUp);
        fire.gameObject.SetActive(false);
        return fire.gameObject;
    }

    /// <summary>A round button named after its action, on the action's own key and pad button.</summary>
    private static Button Round(Transform parent, string action, string caption, Vector2 position, float size)
    {
        Button b = UIBuilder.RoundButton(parent, action, caption, BottomRight, position, size);
        Bind(b, action);
        return b;
    }

    /// <summary>
    /// The game's own key and pad button of <paramref name="action"/>, from the rebinding table's defaults: one place
    /// says what a button answers to; the player's own bindings are laid over it once the HUD is up.
    /// </summary>
    private static KeyBinding Bind(Button b, string action)
    {
        KeyBinding kb = UIBuilder.Bind(b, ControlActions.Defaults.KeyOf(action), ControlActions.Defaults.PadOf(action));
        PadBadge(b, kb);
        return kb;
    }
}
