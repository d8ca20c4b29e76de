using Crowbot.Game.Player;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Enemies;

/// <summary>Where enemies look for the player.</summary>
internal static class EnemyTargets
{
    /// <summary>The transform of the form the player controls now, or null while there is none.</summary>
    public static Transform? CurrentPlayer()
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!EngineObject.Alive(forms)) return null;
        GameObject? current = forms!.currentPlayer;
        return current is not null && EngineObject.Alive(current) ? current.transform : null;
    }

    public static bool Exists(Transform? t) => t is not null && EngineObject.Alive(t);
}
