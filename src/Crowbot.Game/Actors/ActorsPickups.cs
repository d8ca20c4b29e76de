/*
 * Assembles one template whose root stays still and holds the touch trigger, the sound source and
 * the pick-up logic, while child objects carry the moving model and the ring on the ground.
 */
using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Level;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Actors;

/// <summary>Pick-up templates: a health box (white with a red cross) turning and bobbing over the ground, taken by touch.</summary>
public static class ActorsPickups
{
    public static GameObject CreateHealthTemplate()
    {
        GameObject t = GameObject.CreateTemplate("Health Pick-up");
        var spinner = new GameObject("Cross", t.transform);
        spinner.transform.localPosition = new Vector3(0f, 1f, 0f);
        ActorParts.Add(spinner.transform, "Mesh", ActorMeshes.HealthCross, ActorMaterials.Painted, blobShadow: true, ground: t.transform);
        TweenAnimation spin = spinner.AddComponent<TweenAnimation>();
        spin.animationType = TweenAnimationType.Spin;
        spin.axis = Vector3.UnitY;
        spin.speed = 120f;
        var bob = new GameObject("Bob", t.transform);
        // Keeping the local values leaves the box 1 m above its new parent, so the parent's travel
        // of 0 to 0.3 m carries it between 1 and 1.3 m while the spin stays on its own object.
        spinner.transform.SetParent(bob.transform, worldPositionStays: false);
        TweenAnimation rise = bob.AddComponent<TweenAnimation>();
        rise.animationType = TweenAnimationType.PingPongMove;
        rise.from = new Vector3(0f, 0f, 0f);
        rise.to = new Vector3(0f, 0.3f, 0f);
        rise.duration = 0.9f;
        // Hangs from the root, not the bobbing object, so the ring keeps its height.
        GameObject glow = ActorParts.Add(t.transform, "Glow", ActorMeshes.Ring, ActorMaterials.SpotRing);
        glow.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        glow.transform.localScale = new Vector3(0.7f, 1f, 0.7f);

        // Centred 1 m up with radius 1.2, it spans heights from -0.2 to 2.2 m but reaches only
        // about 0.66 m sideways at ground level.
        SphereCollider touch = t.AddComponent<SphereCollider>();
        touch.isTrigger = true;
        touch.radius = 1.2f;
        touch.center = new Vector3(0f, 1f, 0f);
        AudioSource source = t.AddComponent<AudioSource>();
        source.playOnAwake = false;
        PickupItem item = t.AddComponent<PickupItem>();
        item.type = PickupType.health;
        item.pickupClip = GameSounds.Get(GameSounds.PickUp);
        item.unavailableClip = GameSounds.Get(GameSounds.NormalClick);
        return t;
    }
}
