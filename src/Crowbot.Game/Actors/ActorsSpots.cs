using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Actors;

/// <summary>
/// Vehicle spots: trigger volumes tagged with a vehicle kind ("Bike", "Car", "Cart", "Tank", "Helicopter") that
/// the walking robot walks into to take that vehicle, each marked by a pulsing glowing ring and a turning round sign of
/// its kind over it. The helicopter's spot also holds a parked dummy helicopter that vanishes when the player reaches it.
/// </summary>
public static class ActorsSpots
{
    public static readonly string[] Kinds = { "Bike", "Car", "Cart", "Tank", "Helicopter" };

    /// <summary>Half the width of a spot's volume, metres.</summary>
    public const float Radius = 2.2f;

    /// <summary>A spot for vehicle <paramref name="kind"/> standing on the ground at <paramref name="position"/>.</summary>
    public static GameObject CreateVehicleSpot(string kind, Vector3 position, Transform? parent = null)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Debug.LogWarning($"ActorsSpots: '{kind}' is not a vehicle kind; the spot will switch to nothing.");
        }
        using BuildScope build = World.Current.BeginBuild();
        var spot = new GameObject(kind + " Spot", parent) { tag = kind };
        spot.transform.position = position;
        BoxCollider volume = spot.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(Radius * 2f, 3f, Radius * 2f);
        volume.center = new Vector3(0f, 1.5f, 0f);

        // The street the spot stands in: the nearer of the two street lines through it.
        float offX = MathF.Abs(position.X - MathF.Round(position.X / CityLayout.Pitch) * CityLayout.Pitch);
        float offZ = MathF.Abs(position.Z - MathF.Round(position.Z / CityLayout.Pitch) * CityLayout.Pitch);
        spot.AddComponent<SpotHeading>().along = offX <= offZ ? Vector3.UnitZ : Vector3.UnitX;

        GameObject ring = ActorParts.Add(spot.transform, "Ring", ActorMeshes.Ring, ActorMaterials.SpotRing);
        ring.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        TweenAnimation pulse = ring.AddComponent<TweenAnimation>();
        pulse.animationType = TweenAnimationType.PingPongScale;
        pulse.from = new Vector3(Radius * 0.92f, 1f, Radius * 0.92f);
        pulse.to = new Vector3(Radius * 1.05f, 1f, Radius * 1.05f);
        pulse.duration = 0.8f;
        ring.transform.localScale = pulse.from;

        GameObject sign = ActorParts.Add(spot.transform, "Sign", ActorMeshes.Icon(kind), ActorMaterials.Glow);
        sign.transform.localPosition = new Vector3(0f, ActorMeshes.SpotSignHeight, 0f);
        TweenAnimation turn = sign.AddComponent<TweenAnimation>();
        turn.animationType = TweenAnimationType.Spin;
        turn.axis = Vector3.UnitY;
        turn.speed = 90f;
        return spot;
    }

    /// <summary>
    /// The helicopter spot with a dummy helicopter parked on it; the dummy is hidden (by <see cref="RemoveGameObject"/>)
    /// when the player reaches it, as the real helicopter takes its place.
    /// </summary>
    public static GameObject CreateHelicopterSpot(Vector3 position, Quaternion dummyRotation, Transform? parent = null)
    {
        using BuildScope build = World.Current.BeginBuild();
        GameObject spot = CreateVehicleSpot("Helicopter", position, parent);
        VehicleModel model = VehicleModels.Helicopter;
        var dummy = new GameObject("Dummy Helicopter", spot.transform);
        dummy.transform.localRotation = dummyRotation;
        ActorParts.Add(dummy.transform, "Body", model.body, ActorMaterials.Painted, blobShadow: true);
        VehicleLamps.Attach(dummy.transform, model, beam: false);
        GameObject rotor = ActorParts.Add(dummy.transform, "Rotor", model.rotor!, ActorMaterials.Painted);
        rotor.transform.localPosition = model.rotorPivot;
        rotor.transform.localRotation = Rotation.Euler(0f, 30f, 0f);
        GameObject tail = ActorParts.Add(dummy.transform, "Tail Rotor", model.tailRotor!, ActorMaterials.Painted);
        tail.transform.localPosition = model.tailRotorPivot;

        var remover = new GameObject("Dummy Remover", spot.transform);
        BoxCollider volume = remover.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(Radius * 2f + 1f, 3f, Radius * 2f + 1f);
        volume.center = new Vector3(0f, 1.5f, 0f);
        remover.AddComponent<RemoveGameObject>().dummyHeli = dummy;
        return spot;
    }
}
