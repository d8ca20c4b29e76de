/*
 * Drives PlayerTransformation through its enter methods, its return to walking and the vehicle
 * spots, and checks what a switch leaves on, where it puts robot and vehicle, and in what order
 * the parts change. A test builds the six forms with Forms(), then either lets the robot meet a
 * Spot while frames run, or runs one frame and calls a switch method itself. Results are read from
 * playerState, currentPlayer, the active parts and the static TrafficSystem.PlayerCamera. Where
 * order matters, Watch hangs a Journal on the four parts of a slot before the switch. Slots index
 * the form arrays and are not the numbers of MyPlayerState.
 */
using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Xunit;

namespace Crowbot.Game.Tests.Player;

public class FormSwitchingTests : PlayerTestBase
{
    /// <summary>Writes each object's activation and deactivation into a shared journal, with the traffic camera then.</summary>
    private sealed class Journal : Behaviour
    {
        /// <summary>
        /// Null until Watch assigns it, so an OnEnable that runs inside AddComponent on an already
        /// active object writes nothing.
        /// </summary>
        public List<string>? entries;

        /// <summary>
        /// The traffic camera is read at the moment of activation, so the entry tells whether a
        /// part came on before or after the camera was registered.
        /// </summary>
        protected override void OnEnable() => entries?.Add($"on {name} (traffic {TrafficSystem.PlayerCamera?.name ?? "none"})");

        protected override void OnDisable() => entries?.Add($"off {name}");
    }

    /// <summary>
    /// Gives the four parts of one slot the same list, so the entries stand in the order in which
    /// the switcher touched the parts, not the order of the array here. The list stays live: a test
    /// attaches it first, switches, and then reads it.
    /// </summary>
    private static List<string> Watch(PlayerTransformation forms, int slot)
    {
        var entries = new List<string>();
        foreach (GameObject go in new[] { forms.Player[slot], forms.playerCam[slot], forms.playercontrols[slot], forms.FireBtn[slot] })
        {
            go.AddComponent<Journal>().entries = entries;
        }
        return entries;
    }

    /// <summary>
    /// Spot tag, array slot and resulting state. Slot and state are listed separately because they
    /// do not match throughout: the car is slot 2 but state 1.
    /// </summary>
    public static TheoryData<string, int, MyPlayerState> Spots => new()
    {
        { "Bike", 1, MyPlayerState.Bike },
        { "Car", 2, MyPlayerState.Car },
        { "Cart", 3, MyPlayerState.Cart },
        { "Tank", 4, MyPlayerState.Tank },
        { "Helicopter", 5, MyPlayerState.Helicopter },
    };

    /// <summary>
    /// Covers the whole path from trigger contact to a finished switch, once for each vehicle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spots))]
    public void Walking_into_a_spot_switches_to_its_vehicle_and_leaves_exactly_that_form_on(string tag, int slot, MyPlayerState state)
    {
        PlayerTransformation forms = Forms();
        // The spot is 3 m wide and so spans z 3.5 to 6.5, while the robot's box at the origin
        // reaches only z 0.4. The frames before the move therefore prove that nothing switches
        // without contact.
        Spot(tag, new Vector3(0f, 1f, 5f));
        Host.RunFrames(2);
        Assert.Same(forms.Player[0], forms.currentPlayer);

        forms.Player[0].transform.position = new Vector3(0f, 0f, 5f);
        Host.RunFrames(3);

        Assert.Equal(state, forms.playerState);
        // Compares whole lists, so a part of any other slot left on fails the test just as a
        // missing part of this slot does.
        Assert.Equal(PartsOf(slot), ActiveParts(forms));
        if (state == MyPlayerState.Helicopter)
        {
            // The helicopter leaves the inactive robot as the player and tells the traffic about itself.
            Assert.Same(forms.Player[0], forms.currentPlayer);
            Assert.Same(forms.Player[5].transform, TrafficSystem.PlayerCamera);
        }
        else
        {
            // The other vehicles become the current player themselves, and it is their camera, not
            // their body, that the traffic follows.
            Assert.Same(forms.Player[slot], forms.currentPlayer);
            Assert.Same(forms.playerCam[slot].transform, TrafficSystem.PlayerCamera);
        }
    }

    /// <summary>
    /// Guards the mismatch between the two numberings: using the state as an array index would show
    /// slot 1, the bike, instead of the car.
    /// </summary>
    [Fact]
    public void A_car_spot_uses_slot_two_and_state_one_though_the_car_is_state_one_and_slot_two()
    {
        PlayerTransformation forms = Forms();
        // Placed around the robot from the start, so the switch comes from the first overlap
        // without any walking.
        Spot("Car", new Vector3(0f, 1f, 0f));
        Host.RunFrames(3);
        Assert.Equal(MyPlayerState.Car, forms.playerState);
        Assert.Equal(1, (int)forms.playerState);
        Assert.True(forms.Player[2].activeSelf);
        Assert.False(forms.Player[1].activeSelf);
    }

    /// <summary>
    /// Bike and car take over the robot's place and heading, the reverse of cart and tank, which
    /// keep their own heading.
    /// </summary>
    [Theory]
    [InlineData("Bike", 1)]
    [InlineData("Car", 2)]
    public void A_bike_or_car_appears_on_the_robot_half_a_metre_up_facing_its_way(string tag, int slot)
    {
        Quaternion facing = Rotation.Euler(0f, 40f, 0f);
        PlayerTransformation forms = Forms(new Vector3(3f, 0f, 4f), facing);
        // Parked far off and turned another way, so that a position or a rotation not copied from
        // the robot shows up in the checks.
        forms.Player[slot].transform.SetPositionAndRotation(new Vector3(-50f, 0f, 0f), Rotation.Euler(0f, 170f, 0f));
        Spot(tag, new Vector3(3f, 1f, 4f));
        Host.RunFrames(3);

        AssertNear(new Vector3(3f, 0.5f, 4f), forms.Player[slot].transform.position);
        Assert.True(Rotation.Angle(facing, forms.Player[slot].transform.rotation) < 0.01f);
        // The robot (now hidden) stays where it stood.
        AssertNear(new Vector3(3f, 0f, 4f), forms.Player[0].transform.position);
    }

    /// <summary>
    /// Two moves in a fixed order: the spot brings the vehicle to the robot, then the switch puts
    /// the robot half a metre above the vehicle with the vehicle's heading. Were the robot placed
    /// first, it would end near (-50, 0.5, 0), where the vehicle was parked.
    /// </summary>
    [Theory]
    [InlineData("Cart", 3)]
    [InlineData("Tank", 4)]
    public void A_cart_or_tank_is_brought_to_the_robot_and_the_robot_rides_on_top_of_it(string tag, int slot)
    {
        PlayerTransformation forms = Forms(new Vector3(3f, 0f, 4f), Rotation.Euler(0f, 40f, 0f));
        Quaternion parked = Rotation.Euler(0f, 170f, 0f);
        forms.Player[slot].transform.SetPositionAndRotation(new Vector3(-50f, 0f, 0f), parked);
        Spot(tag, new Vector3(3f, 1f, 4f));
        Host.RunFrames(3);

        // The spot put the vehicle where the robot stood, keeping the vehicle's own heading.
        AssertNear(new Vector3(3f, 0f, 4f), forms.Player[slot].transform.position);
        Assert.True(Rotation.Angle(parked, forms.Player[slot].transform.rotation) < 0.01f);
        AssertNear(new Vector3(3f, 0.5f, 4f), forms.Player[0].transform.position);
        Assert.True(Rotation.Angle(parked, forms.Player[0].transform.rotation) < 0.01f);
    }

    /// <summary>
    /// Unlike on the cart or tank, the robot gets no half metre of lift here: it takes the
    /// helicopter's exact position and its heading of -60 degrees.
    /// </summary>
    [Fact]
    public void In_the_helicopter_the_robot_stands_at_the_helicopter_and_still_counts_as_the_player()
    {
        PlayerTransformation forms = Forms(new Vector3(3f, 0f, 4f));
        Quaternion parked = Rotation.Euler(0f, -60f, 0f);
        forms.Player[5].transform.SetPositionAndRotation(new Vector3(-50f, 0f, 0f), parked);
        Spot("Helicopter", new Vector3(3f, 1f, 4f));
        Host.RunFrames(3);
        Assert.Equal(MyPlayerState.Helicopter, forms.playerState);
        AssertNear(new Vector3(3f, 0f, 4f), forms.Player[5].transform.position);
        AssertNear(forms.Player[5].transform.position, forms.Player[0].transform.position);
        Assert.True(Rotation.Angle(parked, forms.Player[0].transform.rotation) < 0.01f);
        Assert.Same(forms.Player[0], forms.currentPlayer);
        // currentPlayer is an inactive object while flying, so code that reads it has to cope with
        // a hidden player.
        Assert.False(forms.currentPlayer.activeSelf);
    }

    /// <summary>
    /// Separates the two effects of a spot. Moving the vehicle happens whatever the state is, while
    /// changing form is accepted only when walking.
    /// </summary>
    [Fact]
    public void In_a_vehicle_another_enter_does_nothing_but_the_spot_still_moves_that_vehicle()
    {
        PlayerTransformation forms = Forms(new Vector3(0f, 0f, 0f));
        Host.RunFrames(1);
        forms.SwitchToCar();
        Assert.Equal(MyPlayerState.Car, forms.playerState);
        forms.Player[4].transform.position = new Vector3(-50f, 0f, 0f);
        // The scene shows the robot again without getting out, and the robot walks into a tank spot.
        forms.Player[0].SetActive(true);
        forms.Player[0].transform.position = new Vector3(20f, 0f, 0f);
        Spot("Tank", new Vector3(20f, 1f, 0f));
        Host.RunFrames(3);

        Assert.Equal(MyPlayerState.Car, forms.playerState);
        Assert.Same(forms.Player[2], forms.currentPlayer);
        Assert.True(forms.Player[2].activeSelf);
        Assert.False(forms.Player[4].activeSelf);
        // The tank went from x -50 to the robot at x 20 although it stayed hidden and the form
        // stayed the car.
        AssertNear(new Vector3(20f, 0f, 0f), forms.Player[4].transform.position);

        // Called directly, without a spot, the enter methods must refuse as well: the refusal
        // belongs to the switcher and not to the trigger.
        forms.SwitchToBike();
        forms.SwitchToCart();
        forms.SwitchToTank();
        forms.PlayerToHelicopter();
        Assert.Equal(MyPlayerState.Car, forms.playerState);
        Assert.False(forms.Player[1].activeSelf);
    }

    /// <summary>
    /// The robot's rotation on leaving is put together from two objects, the switcher and the car.
    /// </summary>
    [Fact]
    public void Getting_out_of_a_car_leaves_the_robot_at_the_car_with_its_heading_and_the_car_hidden()
    {
        PlayerTransformation forms = Forms();
        Host.RunFrames(1);
        // The controller's own object is tipped: its pitch and roll go to the robot, the car's heading too.
        forms.transform.rotation = Rotation.Euler(10f, 0f, 5f);
        forms.SwitchToCar();
        // The car's own pitch of 3 and roll of -2 differ from the switcher's 10 and 5. The
        // expected (10, 75, 5) thus takes only the 75 from the car, and copying the car's full
        // rotation would fail.
        forms.Player[2].transform.SetPositionAndRotation(new Vector3(40f, 0.3f, -12f), Rotation.Euler(3f, 75f, -2f));
        forms.SwitchToPLayer();

        Assert.Equal(MyPlayerState.Walk, forms.playerState);
        Assert.Same(forms.Player[0], forms.currentPlayer);
        // A little above the car's foot, from where the robot drops onto the ground (never inside it).
        AssertNear(new Vector3(40f, 0.3f, -12f) + PlayerTransformation.ExitLift, forms.Player[0].transform.position);
        Assert.True(Rotation.Angle(Rotation.Euler(10f, 75f, 5f), forms.Player[0].transform.rotation) < 0.05f);
        Assert.False(forms.Player[2].activeSelf);
        Assert.Equal(PartsOf(0), ActiveParts(forms));
        Assert.Same(forms.playerCam[0].transform, TrafficSystem.PlayerCamera);
    }

    /// <summary>
    /// With no vehicle to leave, no exit position may be applied. The tank is parked 50 m away so
    /// that a jump to it would be noticed.
    /// </summary>
    [Fact]
    public void Getting_out_while_already_walking_keeps_the_robot_where_it_stands()
    {
        PlayerTransformation forms = Forms(new Vector3(7f, 0f, 7f), Rotation.Euler(0f, 33f, 0f));
        forms.Player[4].transform.position = new Vector3(-50f, 0f, 0f);
        Host.RunFrames(1);
        forms.SwitchToPLayer();
        Assert.Equal(MyPlayerState.Walk, forms.playerState);
        AssertNear(new Vector3(7f, 0f, 7f), forms.Player[0].transform.position);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 33f, 0f), forms.Player[0].transform.rotation) < 0.01f);
        Assert.Equal(PartsOf(0), ActiveParts(forms));
        // The walking camera is registered by this call even though the form did not change; a
        // mere start leaves the traffic without a camera, as the journal tests show with "traffic
        // none".
        Assert.Same(forms.playerCam[0].transform, TrafficSystem.PlayerCamera);
    }

    /// <summary>
    /// Fixes the order on entering: the old form goes off as form, controls, camera, fire, which
    /// differs from the order used when getting out.
    /// </summary>
    [Fact]
    public void Entering_sweeps_form_controls_camera_fire_and_shows_form_camera_then_controls_and_fire()
    {
        PlayerTransformation forms = Forms();
        Host.RunFrames(1);
        List<string> robot = Watch(forms, 0);
        List<string> car = Watch(forms, 2);
        Host.RunFrames(1);
        // Drops whatever the robot's parts wrote while settling. The car's list needs no clearing,
        // since its parts are still hidden and must have written nothing.
        robot.Clear();
        forms.SwitchToCar();

        Assert.Equal(new[] { "off Robot", "off Robot Controls", "off Robot Camera", "off Robot Fire" }, robot);
        // The car camera is registered with the traffic between showing the camera and the controls.
        Assert.Equal(new[]
        {
            "on Car (traffic none)",
            "on Car Camera (traffic none)",
            "on Car Controls (traffic Car Camera)",
            "on Car Fire (traffic Car Camera)",
        }, car);
    }

    /// <summary>
    /// On the way out the camera goes off before the controls, the other way round than on
    /// entering.
    /// </summary>
    [Fact]
    public void Getting_out_sweeps_form_camera_controls_fire_in_that_order()
    {
        PlayerTransformation forms = Forms();
        Host.RunFrames(1);
        // The tank must be on before its journals are attached, so that the list holds only the
        // deactivations that follow.
        forms.SwitchToTank();
        List<string> tank = Watch(forms, 4);
        List<string> robot = Watch(forms, 0);
        forms.SwitchToPLayer();
        Assert.Equal(new[] { "off Tank", "off Tank Camera", "off Tank Controls", "off Tank Fire" }, tank);
        // The robot appears while the tank's camera is still registered. Entry 2, the controls,
        // comes after the change to the robot's camera, so controls never wake up with the
        // vehicle's camera.
        Assert.Equal("on Robot (traffic Tank Camera)", robot[0]);
        Assert.Equal("on Robot Controls (traffic Robot Camera)", robot[2]);
    }

    /// <summary>
    /// The helicopter has a different order from the car: its controls come on before the traffic
    /// knows of it, so all four entries read "none".
    /// </summary>
    [Fact]
    public void The_helicopter_shows_all_four_parts_before_registering_itself()
    {
        PlayerTransformation forms = Forms();
        Host.RunFrames(1);
        List<string> heli = Watch(forms, 5);
        forms.PlayerToHelicopter();
        Assert.Equal(new[]
        {
            "on Helicopter (traffic none)",
            "on Helicopter Camera (traffic none)",
            "on Helicopter Controls (traffic none)",
            "on Helicopter Fire (traffic none)",
        }, heli);
        Assert.Same(forms.Player[5].transform, TrafficSystem.PlayerCamera);
    }

    [Fact]
    public void Every_round_trip_leaves_exactly_one_set_on()
    {
        PlayerTransformation forms = Forms();
        Host.RunFrames(1);
        // Runs parallel to slots: enters[k] must switch to slots[k].
        Action[] enters = { forms.SwitchToBike, forms.SwitchToCar, forms.SwitchToCart, forms.SwitchToTank, forms.PlayerToHelicopter };
        int[] slots = { 1, 2, 3, 4, 5 };
        // The second round starts from what the first left behind, so a part that is only
        // forgotten on a repeated entry is caught too.
        for (int round = 0; round < 2; round++)
        {
            for (int k = 0; k < enters.Length; k++)
            {
                enters[k]();
                Assert.Equal(PartsOf(slots[k]), ActiveParts(forms));
                forms.SwitchToPLayer();
                Assert.Equal(PartsOf(0), ActiveParts(forms));
                Assert.Equal(MyPlayerState.Walk, forms.playerState);
            }
        }
    }

    /// <summary>
    /// Contact alone must not switch. The robot stands inside both volumes, then is moved 30 m
    /// away, so entering, staying and leaving are all covered.
    /// </summary>
    [Fact]
    public void Staying_in_or_leaving_a_spot_and_untagged_volumes_change_nothing()
    {
        PlayerTransformation forms = Forms();
        Spot("Untagged", new Vector3(0f, 1f, 0f));
        Spot("Player", new Vector3(0f, 1f, 0f));
        Host.RunFrames(5);
        Assert.Equal(MyPlayerState.Walk, forms.playerState);
        forms.Player[0].transform.position = new Vector3(30f, 0f, 0f);
        Host.RunFrames(3);
        Assert.Equal(MyPlayerState.Walk, forms.playerState);
        Assert.Equal(PartsOf(0), ActiveParts(forms));
    }

    [Fact]
    public void Incomplete_form_arrays_are_reported_once_and_switching_does_what_it_can()
    {
        PlayerTransformation forms = Forms();
        // Slots 2 to 5 now have no fire button, and the next line takes the cart's camera as well.
        // The cart therefore switches with two parts missing and the tank with one.
        forms.FireBtn = new[] { forms.FireBtn[0], forms.FireBtn[1] };
        forms.playerCam[3] = null!;
        Host.RunFrames(1);
        forms.SwitchToCart();
        forms.SwitchToPLayer();
        forms.SwitchToTank();
        forms.SwitchToPLayer();
        Assert.Equal(MyPlayerState.Walk, forms.playerState);
        // ActiveParts cannot be used here, because it reads all six slots and would run past the
        // shortened FireBtn array.
        Assert.True(forms.Player[0].activeSelf);
        // One report in total, despite two kinds of gap and four switches.
        Assert.Equal(1, Log.Count("form arrays are incomplete"));
    }

    /// <summary>
    /// The tank needs slot 4, and only slots 0 and 1 exist. The spot has to check the length before
    /// moving the vehicle, or the lookup would throw.
    /// </summary>
    [Fact]
    public void A_spot_for_a_slot_the_switcher_lacks_is_reported_and_ignored()
    {
        PlayerTransformation forms = Forms();
        forms.Player = new[] { forms.Player[0], forms.Player[1] };
        Spot("Tank", new Vector3(0f, 1f, 0f));
        Host.RunFrames(3);
        Assert.Equal(MyPlayerState.Walk, forms.playerState);
        Assert.True(forms.Player[0].activeSelf);
        Assert.Equal(1, Log.Count("does not have"));
    }

    /// <summary>
    /// Compares by distance, with a millimetre allowed by default, since positions that passed
    /// through transforms and physics need not be bit-equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
