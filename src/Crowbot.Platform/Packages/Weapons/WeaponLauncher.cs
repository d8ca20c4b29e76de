using Crowbot.Platform.Core;

namespace Crowbot.Platform.Packages.Weapons;

/// <summary>
/// A weapon mounted on a vehicle or robot. <see cref="ShowHUD"/> lets it draw its target lock-on markers on the
/// screen; the level turns it off while paused and after the level ends so no marker floats over a menu.
/// </summary>
public class WeaponLauncher : Behaviour
{
    public bool ShowHUD = true;
}
