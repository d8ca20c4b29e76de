/*
 * Walks a robot into pick-up spots and checks that the form switch puts the player in the right
 * vehicle, at the right place and facing the right way. BuildForms must run first: it creates the
 * robot and the vehicles and hands them to a PlayerTransformation in slot order, with the robot in
 * slot 0. A test then creates a spot, gives the robot forward input and runs until playerState
 * leaves Walk or the time is up. From there it reads the active form, its camera and its position
 * through the same slot number.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

public class VehicleSpotTests : ActorsTestBase
{
    /// <summary>
    /// These three fields are filled by BuildForms, and a test that reads them before calling it
    /// would meet null.
    /// </summary>
    private ActorsWalkingRobot _robot = null!;
    private ActorsVehicle[] _vehicles = null!;
    private PlayerTransformation _forms = null!;

    /// <summary>The walking robot and all five vehicles wired into a form switch, as the Gameplay scene does.</summary>
    private void BuildForms(Vector3 robotAt)
    {
        Ground();
        var armory = ActorsArmory.Create();
        _robot = ActorsPlayer.CreateWalkingRobot(robotAt, Quaternion.Identity);
        // The order here decides the slots, since vehicle i goes to slot i + 1: the bike is 1 and
        // the helicopter 5. They are parked at least 50 units out on both axes, clear of the spots
        // near the origin.
        _vehicles = new[]
        {
            ActorsVehicles.CreateBike(new Vector3(50f, 0f, 50f), Quaternion.Identity, armory),
            ActorsVehicles.CreateCar(new Vector3(60f, 0f, 50f), Quaternion.Identity, armory),
            ActorsVehicles.CreateCart(new Vector3(70f, 0f, 50f), Quaternion.Identity, armory),
            ActorsVehicles.CreateTank(new Vector3(80f, 0f, 50f), Quaternion.Identity, armory),
            ActorsVehicles.CreateHelicopter(new Vector3(90f, 0f, 50f), Quaternion.Identity, armory),
        };
        var holder = new GameObject("Forms");
        // The holder is inactive while the component is added and its arrays are set, so the form
        // switch first wakes with its slots filled; switching it on earlier would start it with
        // none.
        holder.SetActive(false);
        _forms = holder.AddComponent<PlayerTransformation>();
        var player = new GameObject[6];
        var cams = new GameObject[6];
        player[0] = _robot.root;
        cams[0] = _robot.cameraObject;
        for (int i = 0; i < 5; i++)
        {
            player[i + 1] = _vehicles[i].root;
            cams[i + 1] = _vehicles[i].cameraObject;
        }
        _forms.Player = player;
        _forms.playerCam = cams;
        _forms.playercontrols = Blanks("Controls");
        _forms.FireBtn = Blanks("Fire");
        holder.SetActive(true);
    }

    /// <summary>
    /// Gives one empty object per form, six in all, to stand in the control and fire button slots
    /// that these tests never look at.
    /// </summary>
    private static GameObject[] Blanks(string name)
    {
        var a = new GameObject[6];
        for (int i = 0; i < 6; i++) a[i] = new GameObject(name + " " + i);
        return a;
    }

    [Theory]
    [InlineData("Bike", MyPlayerState.Bike, PlayerTransformation.BikeSlot)]
    [InlineData("Car", MyPlayerState.Car, PlayerTransformation.CarSlot)]
    [InlineData("Cart", MyPlayerState.Cart, PlayerTransformation.CartSlot)]
    [InlineData("Tank", MyPlayerState.Tank, PlayerTransformation.TankSlot)]
    public void Walking_into_a_spot_switches_the_player_into_that_vehicle(string kind, MyPlayerState state, int slot)
    {
        // Starts 8 units short of the spot and facing it, so plain forward input is enough to
        // reach it.
        BuildForms(new Vector3(0f, 0f, -8f));
        GameObject spot = ActorsSpots.CreateVehicleSpot(kind, Vector3.Zero);
        Assert.Equal(kind, spot.tag);
        Assert.True(spot.GetComponent<BoxCollider>()!.isTrigger);
        Host.RunFrames(5);
        _robot.character.moveInput = new Vector2(0f, 1f);
        // Stops at the first frame in which the state is no longer Walk; if 6 seconds pass first
        // it returns false and the test fails.
        Assert.True(Host.RunUntil(() => _forms.playerState != MyPlayerState.Walk, 6f), "the robot reached the spot");

        Assert.Equal(state, _forms.playerState);
        Assert.True(_forms.Player[slot].activeSelf);
        Assert.True(_forms.playerCam[slot].activeSelf);
        Assert.False(_robot.root.activeSelf);
        Assert.False(_robot.cameraObject.activeSelf);
        // The vehicle was parked more than 50 units away, so being near the origin proves that the
        // switch moved it to the spot.
        Assert.True(Vector3.Distance(_forms.Player[slot].transform.position, Vector3.Zero) < ActorsSpots.Radius + 2f);
        Host.RunFrames(60);
        Assert.True(_forms.Player[slot].transform.position.Y > -0.5f, "the vehicle stands on the ground");
        AssertNoProblems();

        // Get out away from the spot, or walking out into it would take the vehicle again.
        _forms.Player[slot].transform.position = new Vector3(30f, 0.5f, 0f);
        Host.RunFrames(2);
        _forms.SwitchToPLayer();
        Host.RunFrames(2);
        Assert.True(_robot.root.activeSelf);
        Assert.False(_forms.Player[slot].activeSelf);
        Assert.Equal(MyPlayerState.Walk, _forms.playerState);
    }

    [Theory]
    // the vehicle, the spot's place (in a north-south street at x = 0, or an east-west one at z = 0), the way the
    // robot walks in (degrees, 0 north), the way the vehicle must face
    [InlineData("Car", 0f, 0.5f, 90f, 0f)]
    [InlineData("Bike", 0f, 0.5f, 200f, 180f)]
    [InlineData("Cart", 0.5f, 0f, 10f, 90f)]
    [InlineData("Tank", 0.5f, 0f, 190f, -90f)]
    public void A_vehicle_taken_at_a_spot_faces_along_its_street_the_way_nearer_the_robots(string kind, float x, float z, float walk, float faces)
    {
        // Far down the street at first, so the robot cannot touch the spot before it is set down
        // beside it.
        BuildForms(new Vector3(0f, 0f, -40f));
        var at = new Vector3(x, 0f, z);
        ActorsSpots.CreateVehicleSpot(kind, at);
        Host.RunFrames(5);
        // Set down beside the spot, facing the way it walks in, and walked in.
        float rad = walk * MathF.PI / 180f;
        // Yaw 0 is +Z and 90 is +X. For the car's 90 this is (1, 0, 0), which puts the robot 3.5
        // units to the -X side of the spot, looking at it.
        var heading = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        _robot.root.transform.SetPositionAndRotation(at - heading * 3.5f, Rotation.Euler(0f, walk, 0f));
        // With the robot's own transform as its camera, forward input means the way the robot
        // faces, whatever the real camera is doing.
        _robot.character.cameraTransform = _robot.root.transform;
        Host.RunFrames(2);
        _robot.character.moveInput = new Vector2(0f, 1f);
        Assert.True(Host.RunUntil(() => _forms.playerState != MyPlayerState.Walk, 4f), "the robot reached the spot");
        int slot = PlayerTransformation.VehicleSlot(_forms.playerState);
        float yaw = _forms.Player[slot].transform.eulerAngles.Y;
        // The cart's robot walks at 10 in an east-west street: 90 is 80 degrees off and -90 is
        // 100, so 90 wins. The car's 90 is as far from 0 as from 180, and 0 is expected.
        // DeltaAngle lets a yaw read as 270 match -90.
        Assert.InRange(MathF.Abs(Crowbot.Platform.Core.Mathf.DeltaAngle(yaw, faces)), 0f, 2f);
    }

    [Fact]
    public void The_helicopter_spot_swaps_its_parked_dummy_for_the_real_helicopter()
    {
        BuildForms(new Vector3(0f, 0f, -9f));
        GameObject spot = ActorsSpots.CreateHelicopterSpot(Vector3.Zero, Quaternion.Identity);
        GameObject dummy = spot.transform.Find("Dummy Helicopter")!.gameObject;
        Host.RunFrames(5);
        Assert.True(dummy.activeInHierarchy);
        _robot.character.moveInput = new Vector2(0f, 1f);
        Assert.True(Host.RunUntil(() => _forms.playerState == MyPlayerState.Helicopter, 6f), $"state {_forms.playerState} robot at {_robot.root.transform.position} {string.Join("; ", Problems())}");
        Host.RunFrames(3);
        // The parked dummy must be gone once the real one is active, or two helicopters would
        // stand on the same spot.
        Assert.False(dummy.activeSelf);
        // Index 4 is the helicopter, the last of the vehicles BuildForms creates.
        Assert.True(_vehicles[4].root.activeSelf);
        Assert.True(Vector3.Distance(_vehicles[4].root.transform.position, Vector3.Zero) < ActorsSpots.Radius + 1f, "heli at " + _vehicles[4].root.transform.position);
    }
}
