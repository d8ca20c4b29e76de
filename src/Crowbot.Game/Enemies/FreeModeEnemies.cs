using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Level.Content;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Free mode's enemies, asleep until play begins (<see cref="FreeModeEnemyWake"/>): the groups the played record
/// brings, each spread over the walkable ground of its named place (roosters come for the player unless the group
/// waits, thugs patrol a few steps and gunners hold their corner), the enemy cars joining one at a time; a record
/// that brings none gets the city's default roosters at the block corners and three cars.
/// </summary>
public static class FreeModeEnemies
{
    /// <summary>No enemy stands this close to where the robot starts.</summary>
    public const float ClearOfStart = 50f;

    /// <summary>Enemies of a group keep at least this far apart.</summary>
    public const float Spacing = 3f;

    public static GameObject Place(CityLayout city, GameplayCast cast, LevelData? record)
    {
        var group = new GameObject("Free Mode Enemies");
        group.SetActive(false);
        var wake = new GameObject("Free Mode Enemy Wake").AddComponent<FreeModeEnemyWake>();
        wake.enemies = group;
        var cars = new List<GameObject>();
        int placed = record is null || record.enemies.Count == 0 ? PlaceDefault(city, cast, group, cars) : PlaceGroups(city, cast, record, group, cars);
        wake.lateArrivals = cars.ToArray();
        // Asleep until play starts, the cars longer still: their bodies and strike boxes are built into the physics world now.
        Crowbot.Platform.Physics.Physics.Prepare(group);
        Debug.Log($"Gameplay: {placed} enemies and {cars.Count} enemy cars wait in the city.");
        return group;
    }

    private static int PlaceGroups(CityLayout city, GameplayCast cast, LevelData record, GameObject group, List<GameObject> cars)
    {
        var taken = new List<Vector3>();
        int placed = 0;
        for (int g = 0; g < record.enemies.Count; g++)
        {
            FreeModeGroup fg = record.enemies[g];
            CityLandmark? place = city.Landmark(fg.area);
            if (place is null)
            {
                Debug.LogWarning($"Free mode: the city has no place called '{fg.area}'; {fg.count} {fg.kind} enemies are left out.");
                continue;
            }
            var rng = new System.Random(7919 * (g + 1) + fg.count);
            for (int i = 0; i < fg.count; i++)
            {
                if (!Spot(place, taken, rng, out Vector3 at))
                {
                    Debug.LogWarning($"Free mode: no room left in {fg.area} for {fg.kind} enemy {i + 1} of {fg.count}.");
                    break;
                }
                taken.Add(at);
                switch (fg.kind)
                {
                    case EnemyKind.Car:
                        if (cast.enemyCar is null) break;
                        GameObject car = EngineObject.Instantiate(cast.enemyCar, at + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, group.transform);
                        car.SetActive(false);
                        cars.Add(car);
                        break;
                    case EnemyKind.Human:
                    {
                        var path = new[] { at + new Vector3(-5f, 0f, 0f), at + new Vector3(5f, 0f, 0f) };
                        ActorsEnemies.PlaceHumanEnemy(cast.freeHuman, at, path, group.transform);
                        placed++;
                        break;
                    }
                    case EnemyKind.Shooter:
                        EngineObject.Instantiate(cast.freeShooter, at, Quaternion.Identity, group.transform);
                        placed++;
                        break;
                    default:
                    {
                        GameObject rooster = EngineObject.Instantiate(cast.freeRooster, at, Quaternion.Identity, group.transform);
                        if (fg.wakeRange is float range) Sleep(rooster, range);
                        placed++;
                        break;
                    }
                }
            }
        }
        return placed;
    }

    /// <summary>A rooster that waits where it stands until the player comes within <paramref name="range"/> or hurts it.</summary>
    private static void Sleep(GameObject rooster, float range)
    {
        GenericAI? brain = rooster.GetComponent<GenericAI>();
        if (brain is null) return;
        brain.enabled = false;
        EnemyWake wake = rooster.AddComponent<EnemyWake>();
        wake.wakeRange = range;
        wake.sleepers = new Behaviour[] { brain };
    }

    /// <summary>A walkable point of the place, on the ground, clear of the start and of the enemies already placed.</summary>
    private static bool Spot(CityLandmark place, List<Vector3> taken, System.Random rng, out Vector3 at)
    {
        RectXZ a = place.Area;
        for (int tries = 0; tries < 80; tries++)
        {
            var p = new Vector3(a.MinX + (float)rng.NextDouble() * a.Width, 0f, a.MinZ + (float)rng.NextDouble() * a.Depth);
            if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 2f, NavMesh.AllAreas)) continue;
            Vector3 q = hit.position;
            if (!a.Contains(q.X, q.Z) || q.Y > 1f) continue;
            if (Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(GameplayCast.FreeModeStart.X, GameplayCast.FreeModeStart.Z)) < ClearOfStart) continue;
            bool crowded = false;
            foreach (Vector3 t in taken) crowded |= Vector3.DistanceSquared(t, q) < Spacing * Spacing;
            if (crowded) continue;
            at = q + new Vector3(0f, 0.2f, 0f);
            return true;
        }
        at = default;
        return false;
    }

    /// <summary>The city's roosters at the corners of every fourth block, and three cars at junctions across it.</summary>
    private static int PlaceDefault(CityLayout city, GameplayCast cast, GameObject group, List<GameObject> cars)
    {
        var rng = new System.Random(11);
        int placed = 0;
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind == BlockKind.Water || (block.Column * 3 + block.Row) % 4 != 1) continue;
            if (MathF.Abs(block.Area.MinX - GameplayCast.FreeModeStart.X) < 60f && MathF.Abs(block.Area.MinZ - GameplayCast.FreeModeStart.Z) < 60f) continue;
            Vector3 corner = new(block.Area.MinX + 1.5f, 0.2f, block.Area.MinZ + 1.5f);
            Vector3 along = rng.Next(2) == 0 ? new Vector3(6f, 0f, 0f) : new Vector3(0f, 0f, 6f);
            EngineObject.Instantiate(cast.freeRooster, corner + along, Quaternion.Identity, group.transform);
            placed++;
        }
        for (int i = 0; i < 3 && cast.enemyCar is not null; i++)
        {
            Vector3 j = city.Junctions[(i * 17 + 5) % city.Junctions.Count];
            GameObject car = EngineObject.Instantiate(cast.enemyCar, j + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, group.transform);
            car.SetActive(false);
            cars.Add(car);
        }
        return placed;
    }
}
