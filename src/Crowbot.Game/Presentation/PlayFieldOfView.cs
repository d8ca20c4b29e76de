using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Vehicles;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.Storage;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Gives a play camera the player's field of view from the settings. The game's cameras are made for a view of
/// <see cref="Settings.DefaultFieldOfView"/> degrees; the player's choice shifts each by the same amount, so the walking
/// robot's camera (made at 60) shows the chosen angle and a vehicle's chase camera keeps its own widening with speed and
/// nitro on top of it. It follows the setting from one frame to the next, so a change on the settings panel shows at once.
/// </summary>
public sealed class PlayFieldOfView : Behaviour
{
    /// <summary>The lens to set, when no chase camera steers it.</summary>
    public Camera? cam;

    /// <summary>A vehicle's chase camera: it gets the shift, and keeps setting its lens itself.</summary>
    public VehicleCamera? chase;

    /// <summary>The camera's own angle at the game's default view, degrees.</summary>
    public float baseFieldOfView = Settings.DefaultFieldOfView;

    /// <summary>Degrees the player's setting adds to the game's default view (negative narrows it).</summary>
    public static float Shift
    {
        get
        {
            float chosen = Settings.Current?.FieldOfView ?? Settings.DefaultFieldOfView;
            if (!float.IsFinite(chosen)) chosen = Settings.DefaultFieldOfView;
            return Math.Clamp(chosen, Settings.MinFieldOfView, Settings.MaxFieldOfView) - Settings.DefaultFieldOfView;
        }
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        float shift = Shift;
        if (chase is not null && Alive(chase)) chase.fieldOfViewOffset = shift;
        else if (cam is not null && Alive(cam)) cam.fieldOfView = baseFieldOfView + shift;
    }
}
