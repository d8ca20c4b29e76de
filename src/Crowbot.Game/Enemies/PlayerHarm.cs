using Crowbot.Game.Level;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The one road by which hazards hurt the player: through the player health manager, and only while a level is
/// being played (a scene without a level controller, such as a menu backdrop, has no one to hurt).
/// </summary>
internal static class PlayerHarm
{
    public const string PlayerTag = "Player";

    /// <summary>
    /// Takes <paramref name="amount"/> from the player's health, noting <paramref name="cause"/> as what hurt them;
    /// false when no level is being played.
    /// </summary>
    public static bool Hurt(float amount, bool showBlood, DefeatCause cause = DefeatCause.Unknown)
    {
        GameManager? gm = GameManager.instance;
        if (!EngineObject.Alive(gm)) return false;
        HealthManager? health = HealthManager.instance;
        if (!EngineObject.Alive(health)) return false;
        health!.lastCause = cause;
        health.UpdateHealth(amount, HealthMode.subtract);
        if (showBlood) gm!.ShowBloodEffect();
        return true;
    }
}
