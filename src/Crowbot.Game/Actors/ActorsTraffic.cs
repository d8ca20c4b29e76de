using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Actors;

/// <summary>
/// Templates of the traffic's cars (<c>TrafficController.carTemplates</c>, one per paint job): a family car with a
/// kinematic body the traffic places along its lanes, on the vehicle layer, and enemy health of the traffic kind
/// (it can be wrecked, but scores nothing).
/// </summary>
public static class ActorsTraffic
{
    public static GameObject[] CreateTemplates(ActorsArmory armory)
    {
        var all = new GameObject[VehicleModels.TrafficColors.Length];
        for (int i = 0; i < all.Length; i++) all[i] = CreateTemplate(i, armory);
        return all;
    }

    public static GameObject CreateTemplate(int colour, ActorsArmory armory)
    {
        VehicleModel model = VehicleModels.Traffic(colour);
        GameObject t = GameObject.CreateTemplate("Traffic Car " + colour);
        t.layer = CityLayers.Vehicle;
        ActorParts.Add(t.transform, "Body", model.body, ActorMaterials.Painted, blobShadow: true);
        VehicleLamps.Attach(t.transform, model);
        BoxCollider box = t.AddComponent<BoxCollider>();
        box.center = model.colliderCenter;
        box.size = model.colliderSize;
        Rigidbody rb = t.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        EnemyHandler health = t.AddComponent<EnemyHandler>();
        health.type = AIType.TrafficCars;
        health.SetHealth(80f);
        health.punchAttack = 20f;
        health.bulletDamage = 10f;
        health.CarDamage = 40f;
        health.neckAttack = 20f;
        health.powerDamage = 40f;
        health.destroyParticle = armory.wreckExplosion;
        health.onDeath.AddPersistentListener(health.OnDeath);
        return t;
    }
}
