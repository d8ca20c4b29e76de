using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Player;

/// <summary>
/// On the walking robot: walking into a vehicle spot (a trigger volume tagged with a vehicle's name) brings that
/// vehicle to where the robot stands and switches the player into it. Staying in or leaving a spot does nothing,
/// and while the player drives, the robot's object is off and hears no spots at all.
/// </summary>
public class Playertrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms) || other is null) return;
        string spot = other.gameObject.tag;
        // Each kind is tested on its own, in this order, as the spots are laid out in the scene data.
        if (spot == "Bike" && Place(forms!, PlayerTransformation.BikeSlot)) forms!.SwitchToBike();
        if (spot == "Car" && Place(forms!, PlayerTransformation.CarSlot)) forms!.SwitchToCar();
        if (spot == "Cart" && Place(forms!, PlayerTransformation.CartSlot)) forms!.SwitchToCart();
        if (spot == "Tank" && Place(forms!, PlayerTransformation.TankSlot)) forms!.SwitchToTank();
        if (spot == "Helicopter" && Place(forms!, PlayerTransformation.HelicopterSlot)) forms!.PlayerToHelicopter();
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
