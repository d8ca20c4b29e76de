using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Weapons;

namespace Crowbot.Game.Player;

/// <summary>
/// A fire button: held, it asks each of its launchers to fire at once and then every <see cref="delay"/>
/// seconds of game time until it is released, hidden or destroyed. Each launcher still keeps its own rate.
/// </summary>
public class WeaponShooter : Behaviour
{
    public WeaponLauncher[] weapon = Array.Empty<WeaponLauncher>();
    public float delay = 0.75f;
    private bool shoot;

    public bool isShooting => shoot;

    public void OnPointerDown()
    {
        CancelInvoke();
        shoot = true;
        InvokeRepeating(nameof(Shoot), 0f, delay);
    }

    public void OnPointerUp()
    {
        shoot = false;
        CancelInvoke();
    }

    // A hidden button cannot be held any more.
    protected override void OnDisable() => OnPointerUp();

    protected override void OnDestroy() => OnPointerUp();

    private void Shoot()
    {
        if (!shoot) return;
        WeaponLauncher[] guns = weapon;
        for (int i = 0; i < guns.Length; i++)
        {
            if (Alive(guns[i])) guns[i].Shoot();
        }
    }
}
