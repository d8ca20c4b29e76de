using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The actors' particle effects, each a small object with one particle system. Effects that a component only
/// ever switches on (the robot's landing dust and neck power) hide themselves again when done, so the next
/// switch-on plays them afresh.
/// </summary>
public static class ActorEffects
{
    private static readonly Gradient FadeOut = new((0f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
    private static readonly Gradient FireFade = new((0f, new Color(1f, 0.95f, 0.6f)), (0.35f, new Color(1f, 0.5f, 0.1f)),
        (1f, new Color(0.4f, 0.1f, 0.05f, 0f)));
    private static readonly AnimationCurve Grow = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
    private static readonly AnimationCurve Shrink = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);

    /// <summary>A ring of dust kicked up by a heavy landing; starts hidden and hides itself after playing.</summary>
    public static GameObject LandDust(Transform parent, Vector3 localPosition)
    {
        ParticleSystem ps = Make(parent, "Land Particles", localPosition, ActorMaterials.Smoke);
        ps.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        ps.loop = false;
        ps.duration = 0.3f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 28) };
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 80f;
        ps.shapeRadius = 0.6f;
        ps.startLifetime = new ParticleRange(0.6f, 1.0f);
        ps.startSpeed = new ParticleRange(2.5f, 4.5f);
        ps.startSize = new ParticleRange(0.35f, 0.6f);
        ps.startColor = new Color(0.78f, 0.72f, 0.62f, 0.8f);
        ps.drag = 3f;
        ps.sizeOverLifetime = Grow;
        ps.colorOverLifetime = FadeOut;
        ps.simulationSpace = ParticleSimulationSpace.World;
        HideAfter(ps.gameObject, 1.2f);
        return ps.gameObject;
    }

    /// <summary>A burst of hot sparks round the robot's head as the neck power fires; starts hidden and hides itself.</summary>
    public static GameObject NeckPower(Transform parent, Vector3 localPosition, Color tint, string name = "Neck Particles")
    {
        ParticleSystem ps = Make(parent, name, localPosition, ActorMaterials.Fire);
        ps.loop = false;
        ps.duration = 0.4f;
        ps.rateOverTime = 40f;
        ps.bursts = new[] { new ParticleBurst(0f, 24) };
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.35f;
        ps.startLifetime = new ParticleRange(0.3f, 0.6f);
        ps.startSpeed = new ParticleRange(1.5f, 3.5f);
        ps.startSize = new ParticleRange(0.15f, 0.3f);
        ps.startColor = tint;
        ps.sizeOverLifetime = Shrink;
        ps.colorOverLifetime = FadeOut;
        HideAfter(ps.gameObject, 0.9f);
        return ps.gameObject;
    }

    /// <summary>A fireball with smoke, for explosions and wrecks; plays on each activation and is removed by whoever made it.</summary>
    public static GameObject Explosion(Transform? parent, string name = "Explosion", float size = 1f)
    {
        GameObject root = parent is null ? GameObject.CreateTemplate(name) : new GameObject(name, parent);
        ParticleSystem fire = Make(root.transform, "Fire", Vector3.Zero, ActorMaterials.Fire);
        fire.loop = false;
        fire.duration = 0.4f;
        fire.rateOverTime = 0f;
        fire.bursts = new[] { new ParticleBurst(0f, 36) };
        fire.shape = ParticleShape.Sphere;
        fire.shapeRadius = 0.5f * size;
        fire.startLifetime = new ParticleRange(0.35f, 0.8f);
        fire.startSpeed = new ParticleRange(3f * size, 8f * size);
        fire.startSize = new ParticleRange(0.8f * size, 1.6f * size);
        fire.drag = 4f;
        fire.colorOverLifetime = FireFade;
        fire.sizeOverLifetime = Grow;
        fire.simulationSpace = ParticleSimulationSpace.World;
        ParticleSystem smoke = Make(root.transform, "Smoke", Vector3.Zero, ActorMaterials.Smoke);
        smoke.loop = false;
        smoke.duration = 0.6f;
        smoke.rateOverTime = 0f;
        smoke.bursts = new[] { new ParticleBurst(0.05f, 16) };
        smoke.shape = ParticleShape.Sphere;
        smoke.shapeRadius = 0.8f * size;
        smoke.startLifetime = new ParticleRange(1.2f, 2.2f);
        smoke.startSpeed = new ParticleRange(1f * size, 3f * size);
        smoke.startSize = new ParticleRange(1.2f * size, 2.2f * size);
        smoke.startColor = new Color(0.25f, 0.24f, 0.23f, 0.75f);
        smoke.gravityModifier = -0.15f;
        smoke.drag = 1.5f;
        smoke.colorOverLifetime = FadeOut;
        smoke.sizeOverLifetime = Grow;
        smoke.simulationSpace = ParticleSimulationSpace.World;
        Boom(root, size);
        return root;
    }

    /// <summary>
    /// The boom of an explosion, heard where it goes off, and the jolt it gives the cameras near by (a bigger blast
    /// shakes harder and farther); both come again each time a pooled copy is shown.
    /// </summary>
    private static void Boom(GameObject root, float size)
    {
        AudioSource source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0.7f;
        source.minDistance = 8f;
        source.maxDistance = 250f;
        // The particle player here only shakes: the fire and smoke play on their own as the effect is shown.
        PlayParticle shaker = root.AddComponent<PlayParticle>();
        shaker.shakeStrength = Math.Clamp(0.45f * size, 0.3f, 1f);
        shaker.shakeSeconds = 0.35f + 0.15f * size;
        shaker.shakeReach = 30f * size;
        EffectCue cue = root.AddComponent<EffectCue>();
        cue.source = source;
        cue.clip = GameSounds.Get(GameSounds.Explosion);
        cue.shake = true;
    }

    /// <summary>A puff of feathers and a red flash where an enemy rooster or a person falls; a template whose copies hide after 3 s, to be shown again by the effect pool.</summary>
    public static GameObject FeatherBurst(string name = "Feather Burst") => Burst(name, new Color(0.75f, 0.4f, 0.2f));

    /// <summary>A grey puff and a flash where a person is knocked out; a template whose copies hide after 3 s, to be shown again by the effect pool.</summary>
    public static GameObject KnockoutPuff(string name = "Knockout Puff") => Burst(name, new Color(0.85f, 0.85f, 0.82f));

    private static GameObject Burst(string name, Color bits)
    {
        GameObject root = GameObject.CreateTemplate(name);
        ParticleSystem feathers = Make(root.transform, "Feathers", new Vector3(0f, 1f, 0f), ActorMaterials.Smoke);
        feathers.loop = false;
        feathers.duration = 0.3f;
        feathers.rateOverTime = 0f;
        feathers.bursts = new[] { new ParticleBurst(0f, 30) };
        feathers.shape = ParticleShape.Sphere;
        feathers.shapeRadius = 0.5f;
        feathers.startLifetime = new ParticleRange(0.8f, 1.6f);
        feathers.startSpeed = new ParticleRange(1.5f, 4f);
        feathers.startSize = new ParticleRange(0.12f, 0.25f);
        feathers.startColor = bits;
        feathers.gravityModifier = 0.15f;
        feathers.drag = 2.5f;
        feathers.colorOverLifetime = FadeOut;
        feathers.simulationSpace = ParticleSimulationSpace.World;
        ParticleSystem flash = Make(root.transform, "Flash", new Vector3(0f, 1f, 0f), ActorMaterials.Fire);
        flash.loop = false;
        flash.duration = 0.2f;
        flash.rateOverTime = 0f;
        flash.bursts = new[] { new ParticleBurst(0f, 10) };
        flash.shape = ParticleShape.Sphere;
        flash.shapeRadius = 0.3f;
        flash.startLifetime = new ParticleRange(0.15f, 0.3f);
        flash.startSpeed = new ParticleRange(0.5f, 2f);
        flash.startSize = new ParticleRange(0.5f, 0.9f);
        flash.startColor = new Color(1f, 0.35f, 0.2f);
        flash.colorOverLifetime = FadeOut;
        RemoveAfter(root, 3f);
        return root;
    }

    /// <summary>A wreck's explosion for enemy deaths: like <see cref="Explosion"/>, but its copies hide after 3 s, to be shown again by the effect pool.</summary>
    public static GameObject WreckExplosion(string name = "Wreck Explosion")
    {
        GameObject root = Explosion(null, name, 2f);
        RemoveAfter(root, 3f);
        return root;
    }

    private static void RemoveAfter(GameObject template, float seconds)
    {
        DisableDestroyAfterTime d = template.AddComponent<DisableDestroyAfterTime>();
        d.life = seconds;
        // Hidden rather than destroyed, so that the next death shows this copy again instead of making one.
        d.type = DisableType.disable;
    }

    /// <summary>A small flash and a few sparks where a bullet strikes.</summary>
    public static GameObject Impact(string name = "Bullet Impact")
    {
        GameObject root = GameObject.CreateTemplate(name);
        ParticleSystem ps = Make(root.transform, "Sparks", Vector3.Zero, ActorMaterials.Fire);
        ps.loop = false;
        ps.duration = 0.2f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 12) };
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.1f;
        ps.startLifetime = new ParticleRange(0.15f, 0.35f);
        ps.startSpeed = new ParticleRange(2f, 6f);
        ps.startSize = new ParticleRange(0.08f, 0.2f);
        ps.startColor = new Color(1f, 0.8f, 0.4f);
        ps.gravityModifier = 0.6f;
        ps.colorOverLifetime = FadeOut;
        ps.simulationSpace = ParticleSimulationSpace.World;
        return root;
    }

    /// <summary>The flash at a gun's muzzle; the launcher shows it for a moment on each shot.</summary>
    public static GameObject MuzzleFlash(Transform muzzle)
    {
        ParticleSystem ps = Make(muzzle, "Muzzle Flash", Vector3.Zero, ActorMaterials.Fire);
        ps.loop = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 6) };
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 15f;
        ps.shapeRadius = 0.05f;
        ps.startLifetime = new ParticleRange(0.05f, 0.1f);
        ps.startSpeed = new ParticleRange(2f, 5f);
        ps.startSize = new ParticleRange(0.25f, 0.45f);
        ps.startColor = new Color(1f, 0.85f, 0.45f);
        ps.gameObject.SetActive(false);
        return ps.gameObject;
    }

    /// <summary>A blue-white jet from an exhaust while the nitro is held; starts hidden.</summary>
    public static GameObject NitroFlame(Transform parent, Vector3 localPosition)
    {
        ParticleSystem ps = Make(parent, "Nitro Flame", localPosition, ActorMaterials.Fire);
        ps.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        ps.loop = true;
        ps.rateOverTime = 60f;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 6f;
        ps.shapeRadius = 0.06f;
        ps.startLifetime = new ParticleRange(0.1f, 0.2f);
        ps.startSpeed = new ParticleRange(5f, 8f);
        ps.startSize = new ParticleRange(0.2f, 0.35f);
        ps.startColor = new Color(0.5f, 0.75f, 1f);
        ps.sizeOverLifetime = Shrink;
        ps.colorOverLifetime = FadeOut;
        ps.gameObject.SetActive(false);
        return ps.gameObject;
    }

    /// <summary>
    /// A fire burning in an oil drum: tongues of flame licking up and a thin smoke over them, always on. Its flicker
    /// comes from the flames' short, uneven lives.
    /// </summary>
    public static GameObject DrumFire(Transform parent, Vector3 localPosition)
    {
        ParticleSystem fire = Make(parent, "Drum Fire", localPosition, ActorMaterials.Fire);
        fire.loop = true;
        fire.rateOverTime = 40f;
        fire.shape = ParticleShape.Sphere;
        fire.shapeRadius = 0.25f;
        fire.startLifetime = new ParticleRange(0.3f, 0.8f);
        fire.startSpeed = new ParticleRange(1f, 2.6f);
        fire.startSize = new ParticleRange(0.55f, 1.1f);
        fire.gravityModifier = -0.25f;
        fire.colorOverLifetime = FireFade;
        fire.sizeOverLifetime = Shrink;
        fire.simulationSpace = ParticleSimulationSpace.World;
        ParticleSystem smoke = Make(fire.transform, "Smoke", new Vector3(0f, 0.8f, 0f), ActorMaterials.Smoke);
        smoke.loop = true;
        smoke.rateOverTime = 5f;
        smoke.shape = ParticleShape.Sphere;
        smoke.shapeRadius = 0.2f;
        smoke.startLifetime = new ParticleRange(1.5f, 2.5f);
        smoke.startSpeed = new ParticleRange(0.6f, 1.2f);
        smoke.startSize = new ParticleRange(0.5f, 0.9f);
        smoke.startColor = new Color(0.2f, 0.19f, 0.18f, 0.5f);
        smoke.gravityModifier = -0.1f;
        smoke.colorOverLifetime = FadeOut;
        smoke.sizeOverLifetime = Grow;
        smoke.simulationSpace = ParticleSimulationSpace.World;
        return fire.gameObject;
    }

    private static ParticleSystem Make(Transform parent, string name, Vector3 localPosition, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.sharedMaterial = material;
        ps.playOnAwake = true;
        ps.maxParticles = 64;
        return ps;
    }

    private static void HideAfter(GameObject effect, float seconds)
    {
        DisableDestroyAfterTime hide = effect.AddComponent<DisableDestroyAfterTime>();
        hide.life = seconds;
        hide.type = DisableType.disable;
        effect.SetActive(false);
    }
}
