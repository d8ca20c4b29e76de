using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Frontend;

/// <summary>
/// Every action the player can rebind, with the game's own key and pad button, and the player's bindings of this
/// run (read from the settings file the first time they are asked for). Actions are named after the on-screen
/// buttons they press, so applying the table to a HUD finds them by name; the movement keys and the menus' press
/// key are not buttons and go to the input and event systems instead.
/// </summary>
public static class ControlActions
{
    // Control sets an action is on screen with; actions that share a bit may not share a key.
    public const int Walking = 1, Driving = 2, Flying = 4, Menus = 8;
    private const int Playing = Walking | Driving | Flying;

    public const string MoveForward = "Move Forward", MoveBack = "Move Back", MoveLeft = "Move Left", MoveRight = "Move Right";
    public const string Jump = "Jump", Peck = "Neck Attack", Slam = "Jump Attack";
    public const string Gas = "Gas", Brake = "Brake", Nitro = "Nitro", Fire = "Fire", Up = "Up", Down = "Down", GetOut = "Get Out";
    public const string NeckPower = "Neck Power", WingPower = "Wing Power", Guns = "Guns", Rockets = "Rockets";
    public const string Pause = "Pause", MenuPress = "Menu Press";

    /// <summary>The pause button and the pause screen's resume button answer the pause keys.</summary>
    public const string PauseButtonName = "Pause Button", ResumeButtonName = "Resume";

    private static readonly WorldLocal<KeyBindingTable?> RunTable = new();
    private static readonly WorldLocal<KeyBindingTable?> DefaultTable = new();

    /// <summary>The bindings of this run (of the running world).</summary>
    public static KeyBindingTable Table => RunTable.Value ??= Load(Settings.Current);

    /// <summary>The game's own keys and pad buttons, whatever the player has rebound.</summary>
    public static KeyBindingTable Defaults => DefaultTable.Value ??= Load(null);

    /// <summary>Forgets the bindings of this run; the next use reads them from the running settings again.</summary>
    public static void Reload() => RunTable.Value = null;

    /// <summary>The game's actions with their own keys, and the player's changes from <paramref name="settings"/> when given.</summary>
    public static KeyBindingTable Load(Settings? settings)
    {
        var t = new KeyBindingTable();
        // Moving forward and back are the pedals' keys in a vehicle, so they share no set with them.
        t.Define(MoveForward, Key.W, GamepadButton.None, Walking | Flying);
        t.Define(MoveBack, Key.S, GamepadButton.None, Walking | Flying);
        t.Define(MoveLeft, Key.A, GamepadButton.None, Playing);
        t.Define(MoveRight, Key.D, GamepadButton.None, Playing);
        t.Define(Jump, Key.Space, GamepadButton.South, Walking);
        t.Define(Peck, Key.J, GamepadButton.West, Walking);
        t.Define(Slam, Key.K, GamepadButton.North, Walking);
        t.Define(NeckPower, Key.Alpha1, GamepadButton.LeftShoulder, Walking);
        t.Define(WingPower, Key.Alpha2, GamepadButton.RightShoulder, Walking);
        t.Define(Gas, Key.W, GamepadButton.RightTrigger, Driving);
        t.Define(Brake, Key.S, GamepadButton.LeftTrigger, Driving);
        t.Define(Nitro, Key.LeftShift, GamepadButton.LeftShoulder, Driving);
        t.Define(Fire, Key.F, GamepadButton.RightShoulder, Driving | Flying);
        // Climb and descend on the triggers, as the pedals are in a vehicle: the bumpers fire and use the powers.
        t.Define(Up, Key.Space, GamepadButton.RightTrigger, Flying);
        t.Define(Down, Key.C, GamepadButton.LeftTrigger, Flying);
        t.Define(Guns, Key.G, GamepadButton.West, Driving | Flying);
        t.Define(Rockets, Key.Q, GamepadButton.North, Driving | Flying);
        t.Define(GetOut, Key.E, GamepadButton.East, Driving | Flying);
        t.Define(Pause, Key.Escape, GamepadButton.Start, Playing);
        t.Define(MenuPress, Key.Enter, GamepadButton.South, Menus);
        t.AddButton(Pause, PauseButtonName);
        t.AddButton(Pause, ResumeButtonName);
        foreach (string action in t.Actions) t.SetCaption(action, CaptionOf(action));
        if (settings is not null) t.Load(settings);
        return t;
    }

    /// <summary>What the controls screen calls an action.</summary>
    public static string CaptionOf(string action) => action switch
    {
        Peck => "Peck",
        Slam => "Slam",
        NeckPower => "Neck power",
        WingPower => "Wing power",
        Guns => "Guns",
        Rockets => "Rockets",
        Up => "Fly up",
        Down => "Fly down",
        Gas => "Gas",
        Brake => "Brake / reverse",
        Fire => "Fire",
        GetOut => "Get out",
        Pause => "Pause / resume",
        MenuPress => "Menus: press",
        MoveForward => "Move forward",
        MoveBack => "Move back",
        MoveLeft => "Move / steer left",
        MoveRight => "Move / steer right",
        _ => action,
    };

    /// <summary>Puts the movement keys on the input system and the press key on the event system of the running world.</summary>
    public static void ApplyToSystems(KeyBindingTable table)
    {
        World w = World.Current;
        InputSystem input = w.GetSystem<InputSystem>();
        input.moveForwardKey = table.KeyOf(MoveForward);
        input.moveBackKey = table.KeyOf(MoveBack);
        input.moveLeftKey = table.KeyOf(MoveLeft);
        input.moveRightKey = table.KeyOf(MoveRight);
        if (w.FindSystem<EventSystem>() is { } events)
        {
            events.submitKey = table.KeyOf(MenuPress);
            events.submitButton = table.PadOf(MenuPress);
        }
    }

    /// <summary>Writes the bindings into the running settings and saves them (nothing is saved without settings).</summary>
    public static void Save()
    {
        if (Settings.Current is not { } s) return;
        Table.Store(s);
        s.Save();
    }
}
