using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// An effect driven by the day-night cycle on the same object: while active it is registered with the cycle
/// and receives the sun's height factor (0 with the sun at or below the horizon, 1 straight overhead) every frame.
/// </summary>
public abstract class DNModuleBase : Behaviour
{
    protected DayNightCycle? dayNightControl;

    protected override void OnEnable()
    {
        dayNightControl = GetComponent<DayNightCycle>();
        if (dayNightControl is not null)
        {
            dayNightControl.AddModule(this);
        }
    }

    protected override void OnDisable()
    {
        if (dayNightControl is not null)
        {
            dayNightControl.RemoveModule(this);
        }
    }

    public abstract void UpdateModule(float intensity);
}
