using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;

namespace Crowbot.Game.Player;

/// <summary>
/// Owns the player's six forms with their cameras, control sets and fire buttons, and says which object
/// currently counts as the player. The four arrays share one indexing, the form slot: 0 walking robot,
/// 1 bike, 2 car, 3 cart, 4 tank, 5 helicopter (the car and the bike swap places against their state values).
/// After every switch exactly one form, one camera, one control set and one fire button are on, and the
/// traffic knows which transform the player looks through.
/// </summary>
public class PlayerTransformation : Behaviour
{
    /// <summary>The object enemies aim at and the level shows and hides.</summary>
    public GameObject currentPlayer = null!;
    public GameObject[] Player = Array.Empty<GameObject>();
    public GameObject[] playerCam = Array.Empty<GameObject>();
    public GameObject[] playercontrols = Array.Empty<GameObject>();
    public GameObject[] FireBtn = Array.Empty<GameObject>();
    public GameObject currentCamera = null!;
    public MyPlayerState playerState;

    private static readonly WorldLocal<PlayerTransformation?> Instance = new();

    public static PlayerTransformation? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    public const int WalkSlot = 0;
    public const int BikeSlot = 1;
    public const int CarSlot = 2;
    public const int CartSlot = 3;
    public const int TankSlot = 4;
    public const int HelicopterSlot = 5;
    public const int SlotCount = 6;

    private static readonly Vector3 RideHeight = new(0f, 0.5f, 0f);

    // Each kind of scene-data mistake is reported once, then the switch does what it still can.
    [NonSerialized] private bool _reportedArrays;
    [NonSerialized] private bool _reportedSlot;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        CheckArrays();
        if (Player.Length == 0 || Player[0] is null)
        {
            Debug.LogError($"'{name}': the form switcher has no walking form; nothing counts as the player.");
            return;
        }
        currentPlayer = Player[0];
    }

    /// <summary>
    /// The form the player sees and steers: the current player, except in the helicopter, where the walking robot
    /// still counts as the player while the helicopter is what flies.
    /// </summary>
    public GameObject FormOnScreen()
    {
        if (playerState == MyPlayerState.Helicopter && Player.Length > HelicopterSlot && Player[HelicopterSlot] is not null) return Player[HelicopterSlot];
        return currentPlayer;
    }

    /// <summary>The camera object of the form being played (the robot's on foot, the vehicle's in a vehicle).</summary>
    public GameObject? CameraOnScreen()
    {
        int slot = playerState == MyPlayerState.Walk ? WalkSlot : VehicleSlot(playerState);
        return slot >= 0 && slot < playerCam.Length ? playerCam[slot] : null;
    }

    /// <summary>The slot of a form in the four arrays; -1 for a value that is no vehicle.</summary>
    public static int VehicleSlot(MyPlayerState state) => state switch
    {
        MyPlayerState.Car => CarSlot,
        MyPlayerState.Bike => BikeSlot,
        MyPlayerState.Cart => CartSlot,
        MyPlayerState.Tank => TankSlot,
        MyPlayerState.Helicopter => HelicopterSlot,
        _ => -1,
    };

    /// <summary>
    /// The form the player is in, as it stands in the world: the vehicle's object in a vehicle (the helicopter too,
    /// where <see cref="currentPlayer"/> stays the robot left at the pad), the robot on foot. What a dialog or a
    /// cut-scene hides and shows again.
    /// </summary>
    public GameObject formInPlay => playerState == MyPlayerState.Helicopter && At(Player, HelicopterSlot) is { } heli ? heli : currentPlayer;

    /// <summary>The camera of <see cref="formInPlay"/>: the vehicle's own in a vehicle, <see cref="currentCamera"/> on foot.</summary>
    public GameObject cameraInPlay => At(playerCam, VehicleSlot(playerState)) ?? currentCamera;

    /// <summary>How far above the vehicle's position the robot is set down when it gets out.</summary>
    public static readonly Vector3 ExitLift = new(0f, 0.25f, 0f);

    public void SwitchToBike() => EnterOnRobot(BikeSlot, MyPlayerState.Bike);

    public void SwitchToCar() => EnterOnRobot(CarSlot, MyPlayerState.Car);

    public void SwitchToCart() => EnterCarrying(CartSlot, MyPlayerState.Cart);

    public void SwitchToTank() => EnterCarrying(TankSlot, MyPlayerState.Tank);

    /// <summary>The helicopter: the robot rides along where the helicopter stands, and still counts as the player.</summary>
    public void PlayerToHelicopter()
    {
        if (playerState != MyPlayerState.Walk) return;
        if (!HasSlot(HelicopterSlot)) return;
        playerState = MyPlayerState.Helicopter;
        EnterSweep();
        Transform heli = Player[HelicopterSlot].transform;
        Player[WalkSlot].transform.SetPositionAndRotation(heli.position, heli.rotation);
        Set(Player, HelicopterSlot, true);
        Set(playerCam, HelicopterSlot, true);
        Set(playercontrols, HelicopterSlot, true);
        Set(FireBtn, HelicopterSlot, true);
        // The traffic is told about the helicopter itself: its camera flies too high to be a useful centre.
        TrafficSystem.RegisterPlayerCamera(heli);
    }

    /// <summary>
    /// Leaves the current vehicle and walks again: the robot stands where the vehicle is, facing its heading,
    /// with the pitch and roll of this controller's object. Called while already walking, the robot keeps its place.
    /// </summary>
    public void SwitchToPLayer()
    {
        ExitSweep();
        int v = VehicleSlot(playerState);
        if (v >= 0)
        {
            playerState = MyPlayerState.Walk;
            if (HasSlot(WalkSlot)) currentPlayer = Player[WalkSlot];
            if (HasSlot(v) && HasSlot(WalkSlot))
            {
                Transform robot = Player[WalkSlot].transform;
                Transform vehicle = Player[v].transform;
                Vector3 own = transform.eulerAngles;
                // A little above the vehicle's foot: a helicopter set down on its skids sits a hair into the road, and a
                // robot started inside the ground falls through it; from here it drops the few centimetres onto it.
                robot.SetPositionAndRotation(vehicle.position + ExitLift, Rotation.Euler(own.X, vehicle.eulerAngles.Y, own.Z));
            }
        }
        else if (playerState == MyPlayerState.Walk)
        {
            // Already walking: the robot stays where it stands rather than jumping to the tank.
            if (HasSlot(WalkSlot)) currentPlayer = Player[WalkSlot];
        }
        ShowForm(WalkSlot);
    }

    /// <summary>Bike and car: the vehicle appears on the robot, half a metre up, facing the robot's way.</summary>
    private void EnterOnRobot(int slot, MyPlayerState state)
    {
        if (playerState != MyPlayerState.Walk) return;
        if (!HasSlot(slot)) return;
        playerState = state;
        EnterSweep();
        Transform robot = Player[WalkSlot].transform;
        Player[slot].transform.SetPositionAndRotation(robot.position + RideHeight, robot.rotation);
        currentPlayer = Player[slot];
        ShowForm(slot);
    }

    /// <summary>Cart and tank: the vehicle stays where it is and the robot is put on top of it.</summary>
    private void EnterCarrying(int slot, MyPlayerState state)
    {
        if (playerState != MyPlayerState.Walk) return;
        if (!HasSlot(slot)) return;
        playerState = state;
        EnterSweep();
        Transform vehicle = Player[slot].transform;
        Player[WalkSlot].transform.SetPositionAndRotation(vehicle.position + RideHeight, vehicle.rotation);
        currentPlayer = Player[slot];
        ShowForm(slot);
    }

    /// <summary>Form, camera (registered with the traffic), control set, fire button: in this order.</summary>
    private void ShowForm(int slot)
    {
        Set(Player, slot, true);
        Set(playerCam, slot, true);
        GameObject? cam = At(playerCam, slot);
        if (cam is not null) TrafficSystem.RegisterPlayerCamera(cam.transform);
        Set(playercontrols, slot, true);
        Set(FireBtn, slot, true);
    }

    /// <summary>Every slot off, the walking robot included: form, control set, camera, fire button.</summary>
    private void EnterSweep()
    {
        for (int i = 0; i < Player.Length; i++)
        {
            Set(Player, i, false);
            Set(playercontrols, i, false);
            Set(playerCam, i, false);
            Set(FireBtn, i, false);
        }
    }

    /// <summary>The same sweep in the order getting out uses: form, camera, control set, fire button.</summary>
    private void ExitSweep()
    {
        for (int i = 0; i < Player.Length; i++)
        {
            Set(Player, i, false);
            Set(playerCam, i, false);
            Set(playercontrols, i, false);
            Set(FireBtn, i, false);
        }
    }

    private bool HasSlot(int slot)
    {
        if (At(Player, slot) is not null && At(Player, WalkSlot) is not null) return true;
        if (!_reportedSlot)
        {
            _reportedSlot = true;
            Debug.LogError($"'{name}': form slot {slot} or the walking form is missing from the player forms; the switch does nothing.");
        }
        return false;
    }

    private static GameObject? At(GameObject[]? array, int i) =>
        array is not null && (uint)i < (uint)array.Length && Alive(array[i]) ? array[i] : null;

    private void Set(GameObject[]? array, int i, bool active)
    {
        GameObject? go = At(array, i);
        if (go is not null) go.SetActive(active);
        else ReportArrays();
    }

    private void CheckArrays()
    {
        int n = Player.Length;
        if (n < SlotCount || playerCam.Length < n || playercontrols.Length < n || FireBtn.Length < n) ReportArrays();
    }

    private void ReportArrays()
    {
        if (_reportedArrays) return;
        _reportedArrays = true;
        Debug.LogError($"'{name}': the form arrays are incomplete (forms {Player.Length}, cameras {playerCam.Length}, " +
                       $"control sets {playercontrols.Length}, fire buttons {FireBtn.Length}, {SlotCount} of each expected); missing entries are skipped.");
    }
}
