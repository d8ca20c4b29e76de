using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// Shows on a weapon button how far its launcher has come back after a shot: a radial shade that empties over the
/// launcher's fire interval. Worth it for slow weapons (the rocket tubes); a machine gun would only flicker.
/// </summary>
public sealed class WeaponReadiness : Behaviour
{
    public WeaponLauncher? launcher;
    public Image? shade;

    [NonSerialized] private int _shots = -1;
    [NonSerialized] private float _firedAt = float.NegativeInfinity;

    /// <summary>0 just after a shot, 1 once the launcher can fire again.</summary>
    public float readiness { get; private set; } = 1f;

    protected override void Update()
    {
        WeaponLauncher? l = launcher;
        if (l is null || !Alive(l)) return;
        int shots = l.ShotCount;
        if (_shots >= 0 && shots != _shots) _firedAt = Time.time;
        _shots = shots;
        float interval = l.FireRate;
        readiness = interval > 0f ? Mathf.Clamp01((Time.time - _firedAt) / interval) : 1f;
        if (shade is null || !Alive(shade)) return;
        shade.fillAmount = 1f - readiness;
        shade.enabled = readiness < 1f;
    }
}
