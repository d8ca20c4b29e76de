using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Tweens;

namespace Crowbot.Game.Player;

/// <summary>
/// Spins a vehicle's wheels (a tween animation on the same object) only while it moves: on from 1 km/h, off when
/// the vehicle stands exactly still. Creeping in between keeps whatever the wheels were doing, so they do not
/// flicker on and off as a car rolls to a stop.
/// </summary>
public class RacewithWheels : Behaviour
{
    public VehicleController vehicle = null!;

    /// <summary>Whether the wheel tween is running.</summary>
    public bool checkSpped;

    [NonSerialized] private TweenAnimation? _tween;
    [NonSerialized] private bool _reportedNoTween;

    protected override void Start()
    {
        vehicle = GetComponent<VehicleController>()!;
        _tween = GetComponent<TweenAnimation>();
    }

    protected override void Update()
    {
        if (!Alive(vehicle)) return;
        float v = vehicle.CurrentSpeed;
        if (v >= 1f && !checkSpped)
        {
            checkSpped = true;
            SetTween(true);
        }
        else if (v == 0f && checkSpped)
        {
            checkSpped = false;
            SetTween(false);
        }
    }

    private void SetTween(bool on)
    {
        if (_tween is not null)
        {
            _tween.enabled = on;
            return;
        }
        if (_reportedNoTween) return;
        _reportedNoTween = true;
        Debug.LogWarning($"'{name}': no wheel tween on this vehicle; the wheels stay as they are.");
    }
}
