using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Player;

/// <summary>
/// On the walking robot: walking into a vehicle spot (a trigger volume tagged with a vehicle's name) brings that
/// vehicle to where the robot stands and switches the player into it. Staying in or leaving a spot does nothing,
/// and while the player drives, the robot's object is off and hears no spots at all.
/// </summary>
public class Playertrigger : Behaviour, ITriggerReceiver
{
    /// <summary>
    /// Seconds after the robot appears (getting out of a vehicle) during which spots are not taken: the robot gets out
    /// where the vehicle stands, often still inside the spot it came from, and would otherwise climb straight back in.
    /// </summary>
    public const float ReentryDelay = 1f;

    [NonSerialized] private float _outAt = float.NegativeInfinity;
    [NonSerialized] private bool _rode;

    // The robot is switched off when the player gets into a vehicle (the state is already the vehicle's then) and on
    // again when the player gets out: only that return starts the delay.
    protected override void OnDisable() => _rode = Alive(PlayerTransformation.instance) && PlayerTransformation.instance!.playerState != MyPlayerState.Walk;

    protected override void OnEnable()
    {
        if (_rode && Alive(PlayerTransformation.instance) && PlayerTransformation.instance!.playerState == MyPlayerState.Walk) _outAt = Time.time;
        _rode = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms) || other is null) return;
        if (Time.time - _outAt < ReentryDelay) return;
        string spot = other.gameObject.tag;
        Vector3 facing = transform.forward;
        MyPlayerState before = forms!.playerState;
        // Each kind is tested on its own, in this order, as the spots are laid out in the scene data.
        if (spot == "Bike" && Place(forms!, PlayerTransformation.BikeSlot)) forms!.SwitchToBike();
        if (spot == "Car" && Place(forms!, PlayerTransformation.CarSlot)) forms!.SwitchToCar();
        if (spot == "Cart" && Place(forms!, PlayerTransformation.CartSlot)) forms!.SwitchToCart();
        if (spot == "Tank" && Place(forms!, PlayerTransformation.TankSlot)) forms!.SwitchToTank();
        if (spot == "Helicopter" && Place(forms!, PlayerTransformation.HelicopterSlot)) forms!.PlayerToHelicopter();
        if (forms.playerState != before) FaceAlongStreet(forms, other.gameObject, facing);
    }

    /// <summary>A vehicle taken at a spot that knows its street faces along it, not wherever the robot happened to face.</summary>
    private static void FaceAlongStreet(PlayerTransformation forms, GameObject spot, Vector3 robotFacing)
    {
        SpotHeading? street = spot.GetComponent<SpotHeading>();
        int slot = PlayerTransformation.VehicleSlot(forms.playerState);
        if (street is null || slot < 0 || slot == PlayerTransformation.HelicopterSlot || !Alive(forms.Player[slot])) return;
        Transform vehicle = forms.Player[slot].transform;
        vehicle.rotation = Rotation.Euler(0f, street.HeadingFor(robotFacing), 0f);
    }

    /// <summary>Moves the vehicle's form object to this (the robot's) object; false when the slot is not set up.</summary>
    private bool Place(PlayerTransformation forms, int slot)
    {
        GameObject[] forms_ = forms.Player;
        if ((uint)slot >= (uint)forms_.Length || !Alive(forms_[slot]))
        {
            Debug.LogError($"'{name}': walked into a vehicle spot for form slot {slot}, which the form switcher does not have.");
            return false;
        }
        forms_[slot].transform.position = transform.position;
        return true;
    }
}
