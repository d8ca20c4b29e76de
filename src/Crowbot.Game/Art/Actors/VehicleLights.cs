using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Art.Actors;

/// <summary>Shows a vehicle's head lamp beam on the road while it is night (<see cref="NightLight.level"/> above nothing) and hides it by day.</summary>
public sealed class VehicleLights : Behaviour
{
    /// <summary>Night level from which the beams show.</summary>
    public const float OnFrom = 0.02f;

    public MeshRenderer? beam;

    protected override void Update()
    {
        if (beam is null) return;
        bool on = NightLight.level > OnFrom;
        if (beam.enabled != on) beam.enabled = on;
    }
}
