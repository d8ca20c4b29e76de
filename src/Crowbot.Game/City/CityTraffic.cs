/*
 * Puts a traffic controller on a new object and hands it the built city's roads, the car templates
 * and the layer masks.
 */
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;

namespace Crowbot.Game.City;

/// <summary>Sets the traffic going on the city's streets.</summary>
public static class CityTraffic
{
    public static TrafficController Create(CityWorld world, GameObject[] carTemplates, int maxCars, Transform? parent = null)
    {
        var go = new GameObject("Traffic", parent);
        TrafficController traffic = go.AddComponent<TrafficController>();
        // CityWorldBuilder.Build sets the roads near its end, so pass a world it has returned.
        traffic.roads = world.roads.ToTrafficDescription();
        traffic.carTemplates = carTemplates;
        traffic.maxCars = maxCars;
        traffic.obstacleLayers = (1 << CityLayers.Player) | (1 << CityLayers.Vehicle) | (1 << CityLayers.Human);
        traffic.groundLayers = 1 << CityLayers.Ground;
        return traffic;
    }
}
