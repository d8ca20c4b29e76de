using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Storage;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The edge of the world holds: every vehicle, flat out (with the nitro held where it has one) towards the edge in
/// every direction, from the last street, ends inside the play area; so does the helicopter flown out at full speed,
/// low and at its ceiling. Driven with the player's keys in the Gameplay scene.
/// </summary>
public class WorldEdgeTests : GameTestBase
{
    private readonly ITestOutputHelper _out;

    public WorldEdgeTests(ITestOutputHelper output) => _out = output;

    private static PlayerTransformation Forms => PlayerTransformation.instance!;

    private CityLayout StartScene()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        GameManager.instance!.OnMissionOk();
        Host.RunFrames(5);
        // The edge is what is tested: a run that slides along the sea wall into the river's mouth must not end the level.
        var health = Crowbot.Game.Enemies.HealthManager.instance!;
        health.maxHealth = health.hp = 1e9f;
        return SceneCity();
    }

    /// <summary>
    /// Past the edge: beyond the outer face of the edge wall (a vehicle flat out may push its nose into the wall for a
    /// step or two, never through it), or, with <paramref name="slack"/> 0, beyond its inner face.
    /// </summary>
    private static bool Out(CityLayout city, Vector3 p, float slack)
    {
        RectXZ w = CityShapes.WorldArea(city).Inset(-slack);
        if (w.Contains(p.X, p.Z)) return false;
        return !(CityShapes.PierDeck(city) is { } pier && pier.Inset(-slack).Contains(p.X, p.Z));
    }

    private static CityLayout SceneCity() => GameObject.FindObjectOfType<CityWorld>()!.layout;

    /// <summary>
    /// Starts on the outer streets (and the quay) and in the corners, pointing straight at the edge and slantwise at it.
    /// </summary>
    public static IEnumerable<(Vector3 at, float yaw)> Runs(CityLayout city)
    {
        RectXZ b = city.Bounds;
        float west = CityLayout.StreetLine(0), east = CityLayout.StreetLine(city.Columns), south = CityLayout.StreetLine(0), north = CityLayout.StreetLine(city.Rows);
        foreach (float z in new[] { 40f, 160f, 330f })
        {
            yield return (new Vector3(west, 0.6f, z), -90f);
            yield return (new Vector3(west, 0.6f, z), -135f);
            yield return (new Vector3(east, 0.6f, z), 90f);
            yield return (new Vector3(east, 0.6f, z), 45f);
        }
        foreach (float x in new[] { 40f, 190f, 340f })
        {
            yield return (new Vector3(x, 0.6f, south), 180f);
            yield return (new Vector3(x, 0.6f, south), 135f);
            yield return (new Vector3(x, 0.6f, north), 0f);
            yield return (new Vector3(x, 0.6f, north), -45f);
        }
        yield return (new Vector3(west, 0.6f, south), -135f);
        yield return (new Vector3(east, 0.6f, north), 45f);
        yield return (new Vector3(east, 0.6f, south), 135f);
        yield return (new Vector3(west, 0.6f, north), -45f);
        // Along the pier's street and out along the pier itself (a bike gets through its gate).
        yield return (new Vector3(b.MaxX - 20f, 0.6f, CityDistricts.PierLine), 90f);
    }

    [Theory]
    [InlineData("Bike")]
    [InlineData("Car")]
    [InlineData("Cart")]
    [InlineData("Tank")]
    public void No_vehicle_leaves_the_play_area_flat_out_in_any_direction(string kind)
    {
        CityLayout city = StartScene();
        ScriptedInputBackend keys = Host.World.GetSystem<InputSystem>().Scripted;
        Transform robot = Forms.Player[PlayerTransformation.WalkSlot].transform;
        var faults = new List<string>();
        int runs = 0;
        foreach (var (at, yaw) in Runs(city))
        {
            if (Forms.playerState != MyPlayerState.Walk) Forms.SwitchToPLayer();
            robot.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
            Host.RunFrames(2);
            switch (kind)
            {
                case "Bike": Forms.SwitchToBike(); break;
                case "Car": Forms.SwitchToCar(); break;
                case "Cart": Forms.SwitchToCart(); break;
                default: Forms.SwitchToTank(); break;
            }
            Transform v = Forms.currentPlayer.transform;
            v.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
            Host.RunFrames(2);
            VehicleController car = v.GetComponent<VehicleController>()!;
            Rigidbody rb = v.GetComponent<Rigidbody>()!;
            // Already at top speed (the nitro's where it has one) as it sets off; then flat out with the nitro held.
            bool nitro = kind is "Bike" or "Car";
            float top = (nitro ? NitroCustom.NitroSpeed : car.speed) / 3.6f;
            rb.velocity = v.forward * top;
            keys.Press(Key.W);
            if (nitro) keys.Press(Key.LeftShift);
            float farthest = 0f;
            for (int f = 0; f < 6 * 64; f++)
            {
                Host.RunFrames(1);
                Vector3 p = v.position;
                if (Out(city, p, CityShapes.EdgeWallThickness) || p.Y < CityShapes.RiverBed - 2f)
                {
                    faults.Add($"{kind} from {at} heading {yaw}°: through the edge at {p} after {f} frames, {car.CurrentSpeed:F0} km/h");
                    break;
                }
                farthest = MathF.Max(farthest, car.CurrentSpeed);
            }
            // Pressed against the wall at the end, it stands on this side of it.
            if (Out(city, v.position, 1.5f)) faults.Add($"{kind} from {at} heading {yaw}°: ended in the wall at {v.position}");
            keys.Release(Key.W);
            keys.Release(Key.LeftShift);
            Assert.True(farthest > top * 3.6f * 0.6f, $"{kind} from {at}: reached only {farthest:F0} km/h");
            runs++;
            _out.WriteLine($"{kind} from {at} heading {yaw}°: top {farthest:F0} km/h, ended at {v.position}, health {Crowbot.Game.Enemies.HealthManager.instance!.hp}");
        }
        _out.WriteLine($"{kind}: {runs} runs");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(runs >= 20, $"only {runs} runs were driven");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(118f)]
    public void The_helicopter_flown_flat_out_stays_inside_the_air_fence(float height)
    {
        CityLayout city = StartScene();
        ScriptedInputBackend keys = Host.World.GetSystem<InputSystem>().Scripted;
        Transform robot = Forms.Player[PlayerTransformation.WalkSlot].transform;
        RectXZ w = CityShapes.WorldArea(city);
        Vector3 centre = w.Center(height);
        var faults = new List<string>();
        for (int k = 0; k < 16; k++)
        {
            float yaw = k * 22.5f;
            if (Forms.playerState != MyPlayerState.Walk) Forms.SwitchToPLayer();
            Host.RunFrames(2);
            Transform heli = Forms.Player[PlayerTransformation.HelicopterSlot].transform;
            Vector3 dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f));
            // Start 60 m short of where the heading meets the edge, already at full speed.
            float reach = MathF.Min(dir.X > 0 ? (w.MaxX - centre.X) / dir.X : dir.X < 0 ? (w.MinX - centre.X) / dir.X : float.MaxValue,
                dir.Z > 0 ? (w.MaxZ - centre.Z) / dir.Z : dir.Z < 0 ? (w.MinZ - centre.Z) / dir.Z : float.MaxValue);
            Vector3 at = centre + dir * MathF.Max(0f, reach - 60f);
            heli.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
            robot.position = at;
            Forms.PlayerToHelicopter();
            Host.RunFrames(2);
            heli.SetPositionAndRotation(at, Rotation.Euler(0f, yaw, 0f));
            HelicopterController controller = heli.GetComponent<HelicopterController>()!;
            heli.GetComponent<Rigidbody>()!.velocity = dir * controller.forwardSpeed;
            keys.Press(Key.W);
            for (int f = 0; f < 8 * 64; f++)
            {
                Host.RunFrames(1);
                Vector3 p = heli.position;
                if (Out(city, p, CityShapes.EdgeWallThickness))
                {
                    faults.Add($"helicopter from {at} heading {yaw}°: through the air fence at {p} after {f} frames");
                    break;
                }
            }
            if (Out(city, heli.position, 1.5f)) faults.Add($"helicopter from {at} heading {yaw}°: ended in the fence at {heli.position}");
            keys.Release(Key.W);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
