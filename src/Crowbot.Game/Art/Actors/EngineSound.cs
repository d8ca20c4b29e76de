using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// A vehicle's engine note: its looping clip plays while the vehicle is out in the world, and the pitch climbs
/// with the speed (of the <see cref="vehicle"/>, or of the <see cref="helicopter"/>'s body) towards
/// <see cref="topSpeed"/>, so the player hears the car rev and the rotor labour.
/// </summary>
public class EngineSound : Behaviour
{
    public AudioSource? source;
    public VehicleController? vehicle;
    public HelicopterController? helicopter;

    /// <summary>Speed in km/h at which the note reaches its top pitch.</summary>
    public float topSpeed = 220f;

    /// <summary>How quickly the pitch follows the speed, per second.</summary>
    public float response = 6f;

    [NonSerialized] private float _pitch = GameSounds.EngineIdlePitch;

    /// <summary>The pitch the engine is playing at now.</summary>
    public float pitch => _pitch;

    protected override void OnEnable()
    {
        _pitch = GameSounds.EngineIdlePitch;
        if (source is null || !Alive(source)) return;
        source.loop = true;
        source.pitch = _pitch;
        if (source.clip is not null) source.Play();
    }

    protected override void OnDisable()
    {
        if (source is not null && Alive(source)) source.Stop();
    }

    protected override void Update()
    {
        if (source is null || !Alive(source)) return;
        float wanted = GameSounds.EnginePitch(Speed(), topSpeed);
        float dt = Time.deltaTime;
        _pitch += (wanted - _pitch) * (response > 0f ? 1f - MathF.Exp(-response * dt) : 1f);
        source.pitch = _pitch;
    }

    /// <summary>The vehicle's speed in km/h.</summary>
    private float Speed()
    {
        if (vehicle is not null && Alive(vehicle)) return vehicle.CurrentSpeed;
        if (helicopter is not null && Alive(helicopter) && helicopter.body is { } rb) return rb.velocity.Length() * 3.6f;
        return 0f;
    }
}
