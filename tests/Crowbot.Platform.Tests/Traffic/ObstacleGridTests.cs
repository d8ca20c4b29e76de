using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Xunit;

namespace Crowbot.Platform.Tests.Traffic;

public class ObstacleGridTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 4f, 100f, 4f)]      // straight at a box four metres on
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, 4f, 100f, 0f)]      // starting inside it
    [InlineData(0f, 3f, 0f, 1f, 0f, 0f, 4f, 100f, float.PositiveInfinity)]   // passing over it
    [InlineData(0f, 0f, 0f, -1f, 0f, 0f, 4f, 100f, float.PositiveInfinity)]  // driving away from it
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 4f, 3.9f, float.PositiveInfinity)]   // out of reach
    [InlineData(0f, 0f, 0f, 0.7071f, 0f, 0.7071f, 4f, 100f, 5.657f)]  // at an angle, meeting its corner
    public void A_ray_meets_a_box_where_it_enters_it(float ox, float oy, float oz, float dx, float dy, float dz, float boxFrom, float reach, float expected)
    {
        var min = new Vector3(boxFrom, -1f, -1f + (dz > 0.5f ? 5f : 0f));
        var max = new Vector3(boxFrom + 2f, 1f, 1f + (dz > 0.5f ? 5f : 0f));
        float t = ObstacleGrid.RayBox(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), min, max, reach);
        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(t), "hit at " + t);
        else Assert.Equal(expected, t, 2);
    }

    [Fact]
    public void Someone_beside_the_lane_lets_the_car_by_and_stepping_into_it_stops_the_car()
    {
        using var scene = new TrafficScene();
        RoadLane lane = scene.Network.lanes[0];
        GameObject car = scene.PlaceCar(0, 5f);
        TrafficVehicle v = scene.Traffic.Find(car)!;
        // On the pavement, three metres to the side of the car's path.
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, lane.direction));
        GameObject walker = TrafficScene.Pedestrian(lane.PointAt(30f) + side * 3.5f);
        scene.Host.RunSeconds(1f);
        Assert.False(v.blocked);
        Assert.True(v.speed > 1f);
        // Into the road ahead of it: the next frame's grid has them where they stand now.
        walker.transform.position = lane.PointAt(v.laneDistance + 14f) + new Vector3(0f, 0.9f, 0f);
        scene.Host.RunSeconds(3f);
        Assert.True(v.blocked);
        Assert.Equal(0f, v.speed, 3);
        Assert.True(scene.Traffic.Obstacles.Count >= 1);
    }

    [Fact]
    public void The_traffics_own_cars_are_not_obstacles()
    {
        using var scene = new TrafficScene();
        scene.PlaceCar(0, 5f);
        scene.PlaceCar(0, 20f);
        foreach (GameObject car in GameObject.FindObjectsOfType<Crowbot.Platform.Physics.BoxCollider>().Select(c => c.gameObject).ToList())
            car.layer = TrafficScene.ObstacleLayer;
        // On the same layer, but no car of the traffic: this one counts.
        TrafficScene.Pedestrian(scene.Network.lanes[3].PointAt(10f));
        scene.Host.RunFrames(2);
        Assert.Equal(1, scene.Traffic.Obstacles.Count);
    }
}
