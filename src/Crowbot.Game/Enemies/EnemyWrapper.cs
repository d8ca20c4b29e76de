using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;

namespace Crowbot.Game.Enemies;

/// <summary>
/// Enemy health whose death always scores (points and one kill). A wrecked enemy car leaves the traffic and is
/// replaced by a fresh car of the same kind where it died; a rooster is removed with its death effect.
/// </summary>
public class EnemyWrapper : AIDamage, IOnDeath
{
    private const float RemoveDelay = 0.25f;

    private bool done;

    public override void OnRespawn()
    {
        base.OnRespawn();
        done = false;
    }

    public void OnDeath()
    {
        GameManager? gm = GameManager.instance;
        if (!Alive(gm) || done) return;

        gm!.AddPoints(points, 1);
        if (ModeSelection.modeNumber == 0) gm.CheckGameOver();

        if (type == AIType.Car)
        {
            // Ask before removing: once the traffic lets go of the car it no longer knows its kind.
            int carType = TrafficSystem.GetCarType(gameObject);
            if (carType < 0) carType = 0;
            TrafficSystem.RemoveVehicle(gameObject);
            DeathEffect(0f);
            Destroy(gameObject, RemoveDelay);
            TrafficSystem.AddVehicle(transform.position, carType);
        }
        if (type == AIType.Rooster)
        {
            if (Alive(AIContoller.manager) && Alive(destroyParticle)) DeathEffect(1f);
            Destroy(gameObject, RemoveDelay);
        }
        done = true;
    }
}
