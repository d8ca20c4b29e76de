using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Frontend;
using Crowbot.Game.Guidance;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The ways the Gameplay scene shows where to go, in level 1 of the shipped levels: the beacon over the place,
/// the marker on the screen (over the place, or at the edge on the side to turn to), the guidance line along the
/// streets, and the minimap turned with the camera.
/// </summary>
public class GuidanceTests : GameTestBase
{
    private static UIManager Ui => UIManager.instance!;
    private static PlayerTransformation Forms => PlayerTransformation.instance!;
    private static Transform Robot => Forms.Player[0].transform;
    private static FollowCamera Follow => Forms.playerCam[0].GetComponent<FollowCamera>()!;

    private Objective Play()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        Host.LoadScene(GameplayScene.Name);
        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 5f));
        Host.World.GetSystem<InputSystem>().Scripted.Tap(Key.Enter);
        Host.RunFrames(3);
        Objective first = Ui.levels[0].objectives[0];
        Assert.True(first.gameObject.activeInHierarchy);
        return first;
    }

    private static float Bearing(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;

    [Fact]
    public void A_reach_objective_has_a_beacon_above_the_roofs_shown_exactly_while_it_is_played()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, 0);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        Objective[] objectives = Ui.levels[0].objectives;
        Transform beacon = objectives[0].transform.Find("Beacon")!;
        Assert.NotNull(beacon);
        Assert.False(beacon.gameObject.activeInHierarchy);
        Assert.Equal(new Vector2(objectives[0].transform.position.X, objectives[0].transform.position.Z), new Vector2(beacon.position.X, beacon.position.Z));
        Crowbot.Platform.Core.Bounds column = beacon.Find("Column")!.GetComponent<MeshRenderer>()!.bounds;
        float tallest = CityGenerator.Generate().Buildings.Max(b => b.Height);
        Assert.True(column.max.Y > tallest + 60f, $"the column reaches {column.max.Y} m over buildings of {tallest} m");
        // Unlit, so night does not dim it.
        Assert.Equal(ShaderKind.Unlit, beacon.Find("Column")!.GetComponent<MeshRenderer>()!.sharedMaterial!.shader);
        // Reach objectives have beacons, fights and cut-scenes do not.
        Assert.Null(objectives[1].transform.Find("Beacon"));
        Assert.NotNull(objectives[3].transform.Find("Beacon"));

        Assert.True(Host.RunUntil(() => Ui.missionCanvas.activeSelf, 5f));
        Host.World.GetSystem<InputSystem>().Scripted.Tap(Key.Enter);
        Host.RunFrames(2);
        Assert.True(beacon.gameObject.activeInHierarchy);
        Robot.position = objectives[0].transform.position;
        Assert.True(Host.RunUntil(() => objectives[0].isCompleted, 1f));
        Assert.False(beacon.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_screen_marks_the_place_in_view_and_points_from_the_edge_to_the_side_to_turn_to_when_it_is_not()
    {
        Objective first = Play();
        ObjectiveMarker marker = GameObject.FindObjectOfType<ObjectiveMarker>()!;
        Vector3 goal = first.transform.position;
        float bearing = Bearing(Robot.position, goal);
        // The marker writes the distance as the goal line under the level label does.
        int metres = ObjectiveLine.Rounded(new Vector2(goal.X - Robot.position.X, goal.Z - Robot.position.Z).Length());

        (float turn, float pitch, bool inView, float side)[] cases =
        {
            (0f, 14f, true, 0f),       // looking straight at it
            (-90f, 14f, false, 1f),    // it lies to the right
            (90f, 14f, false, -1f),    // to the left
            (180f, 14f, false, 0f),    // behind: an arrow on one side or the other
            (70f, 65f, false, -1f),    // ahead on the left, looking down steeply: up towards the minimap's corner
        };
        Minimap map = GameObject.FindObjectOfType<Minimap>()!;
        foreach (var (turn, pitch, inView, side) in cases)
        {
            Follow.yaw = bearing + turn;
            Follow.pitch = pitch;
            Host.RunFrames(2);
            Assert.True(marker.shown);
            Assert.Equal(inView, marker.onScreen);
            Assert.Equal(metres, marker.metres);
            Assert.EndsWith($" - {metres} m", Ui.goalText.text);
            Vector2 at = marker.markAt;
            if (inView)
            {
                Assert.InRange(at.X, 0.35f, 0.65f);
                continue;
            }
            // On the border: in from the sides, below the top row, above the buttons along the bottom.
            bool onBorder = MathF.Abs(at.X - ObjectiveMarker.SideBorder) < 0.01f || MathF.Abs(at.X - (1f - ObjectiveMarker.SideBorder)) < 0.01f
                || MathF.Abs(at.Y - ObjectiveMarker.TopBorder) < 0.01f || MathF.Abs(at.Y - ObjectiveMarker.BottomBorder) < 0.01f;
            Assert.True(onBorder, $"turned {turn}: the arrow sits at {at}");
            Assert.InRange(at.Y, ObjectiveMarker.TopBorder - 0.01f, ObjectiveMarker.BottomBorder + 0.01f);
            if (side > 0f) Assert.True(at.X > 0.9f, $"turned {turn}: the arrow is on the right ({at})");
            if (side < 0f) Assert.True(at.X < 0.1f || at.Y < ObjectiveMarker.TopBorder + 0.01f && at.X < 0.5f, $"turned {turn}: the arrow is on the left ({at})");
            if (side == 0f) Assert.True(at.X < 0.1f || at.X > 0.9f || at.Y > 0.75f, $"behind: the arrow is at a side or the bottom ({at})");
            // Never on the minimap.
            Rect m = map.screenRect, screen = marker.screenRect;
            var px = new Vector2(screen.x + at.X * screen.width, screen.y + at.Y * screen.height);
            Assert.False(px.X >= m.x && px.X <= m.x + m.width && px.Y >= m.y && px.Y <= m.y + m.height, $"turned {turn}, pitched {pitch}: the arrow at {px} lies on the minimap {m}");
        }
    }

    [Fact]
    public void The_guidance_line_leaves_along_the_robots_street_keeps_to_the_streets_and_follows_the_player_as_it_moves()
    {
        Objective first = Play();
        PathDrawing path = GameObject.FindObjectOfType<PathDrawing>()!;
        LineRenderer line = path.lr;
        Host.RunSeconds(0.6f);
        Assert.True(path.routed && path.alongStreets, "the way is found over the streets");
        Assert.True(line.positionCount >= 3, $"{line.positionCount} points: the line turns a corner");
        // The robot starts on the pavement of the street along x = 54, the place is up the street and round the
        // corner: the first leg runs straight up that pavement to the crossing street's centre line, not across
        // to the block's corner.
        Vector3 feet = Robot.position, turn = line.GetPosition(1);
        Assert.True(MathF.Abs(turn.X - feet.X) < 0.3f, $"the first leg runs from {feet} to {turn}, off the street's line");
        Assert.InRange(turn.Z, 107f, 109f);

        // Every point of the line is on a street or its pavement, and no leg passes through a building.
        CityLayout city = CityGenerator.Generate();
        int solids = CityLayers.SolidMask;
        for (int i = 1; i < line.positionCount; i++)
        {
            Vector3 a = line.GetPosition(i - 1), b = line.GetPosition(i);
            Vector3 d = b - a;
            bool blocked = Physics.Raycast(a + Vector3.UnitY * 0.5f, Vector3.Normalize(d), out RaycastHit hit, d.Length(), solids, QueryTriggerInteraction.Ignore);
            Assert.False(blocked, $"leg {i} from {a} to {b} runs into {(blocked ? hit.collider.name : "")}");
            for (float f = 0f; f <= 1f; f += 1f / MathF.Max(1f, d.Length()))
            {
                Vector3 p = a + d * f;
                Assert.True(OnAStreet(city, p), $"leg {i} from {a} to {b} leaves the streets at {p}");
            }
        }
        Vector3 last = line.GetPosition(line.positionCount - 1);
        Assert.True(new Vector2(last.X - first.transform.position.X, last.Z - first.transform.position.Z).Length() < 1f, "it ends at the place");

        // Walking on a few metres: the line starts where the robot now is, its first leg still up the street.
        Robot.position += new Vector3(0f, 0f, 12f);
        Host.RunFrames(2);
        Vector3 start = line.GetPosition(0);
        Assert.True(new Vector2(start.X - Robot.position.X, start.Z - Robot.position.Z).Length() < 0.5f);
        Assert.True(MathF.Abs(line.GetPosition(1).X - Robot.position.X) < 0.3f);
    }

    /// <summary>On a carriageway or its pavement (3 m beside it).</summary>
    private static bool OnAStreet(CityLayout city, Vector3 p)
    {
        foreach (CityStreet s in city.Streets)
        {
            Vector2 a = new(s.From.X, s.From.Z), b = new(s.To.X, s.To.Z), q = new(p.X, p.Z);
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(a + ab * t, q) <= s.Width * 0.5f + 3.2f) return true;
        }
        return false;
    }

    [Fact]
    public void The_minimap_turns_with_the_camera_keeps_the_player_in_its_middle_and_brings_a_far_target_to_its_rim()
    {
        Objective first = Play();
        Minimap map = GameObject.FindObjectOfType<Minimap>()!;
        Vector3 goal = first.transform.position;
        float bearing = Bearing(Robot.position, goal);
        Rect r = map.screenRect;
        var middle = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);

        // Looking at the target, it shows straight above the player; looking the other way, straight below.
        foreach (var (turn, above) in new[] { (0f, true), (180f, false) })
        {
            Follow.yaw = bearing + turn;
            Host.RunFrames(2);
            Assert.InRange(MathF.Abs(map.heading - ((bearing + turn + 540f) % 360f - 180f)) % 360f, 0f, 3f);
            Assert.Equal(middle, map.playerMark);
            Assert.True(map.objectiveShown && !map.objectiveAtRim);
            Vector2 d = map.objectiveMark - middle;
            Assert.True(MathF.Abs(d.X) < 3f, $"turned {turn}: the target is off the vertical ({d})");
            Assert.True(above ? d.Y < -5f : d.Y > 5f, $"turned {turn}: the target is at {d}");
        }

        // At the city's very edge, far from the target, the player is still in the middle and the target on the rim.
        Robot.position = new Vector3(-6f, 0.2f, 560f);
        Host.RunFrames(3);
        Assert.Equal(middle, map.playerMark);
        Assert.True(map.objectiveAtRim);
        float rimDistance = (map.objectiveMark - middle).Length();
        Assert.InRange(rimDistance, r.width * 0.3f, r.width * 0.5f);
    }
}
