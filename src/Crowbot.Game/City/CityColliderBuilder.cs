using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.City;

/// <summary>
/// Static box colliders for the city's solids. Boxes that are not turned share one object per layer and
/// chunk (so one static body holds a chunk's buildings); turned boxes (gable slopes, ramps, benches) get an
/// object each, placed and turned like the box.
/// </summary>
internal static class CityColliderBuilder
{
    /// <summary>Builds the colliders under <paramref name="parent"/>; returns how many were made.</summary>
    public static int Build(CitySolidSet solids, Transform parent)
    {
        var groups = new Dictionary<(int, string), GameObject>();
        int count = 0;
        foreach (CitySolidSet.Entry e in solids.Entries)
        {
            if (!groups.TryGetValue((e.Layer, e.Chunk), out GameObject? group))
            {
                group = new GameObject(LayerMask.LayerToName(e.Layer) + " colliders " + e.Chunk, parent) { layer = e.Layer };
                groups[(e.Layer, e.Chunk)] = group;
            }
            BoxCollider box;
            if (e.Solid.IsAxisAligned)
            {
                box = group.AddComponent<BoxCollider>();
                box.center = e.Solid.Center;
            }
            else
            {
                var turned = new GameObject(e.Prop?.ToString() ?? "turned box", group.transform) { layer = e.Layer };
                turned.transform.SetPositionAndRotation(e.Solid.Center, e.Solid.Rotation);
                box = turned.AddComponent<BoxCollider>();
            }
            box.size = e.Solid.Size;
            count++;
        }
        return count;
    }
}
