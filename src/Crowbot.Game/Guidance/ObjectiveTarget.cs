using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Guidance;

/// <summary>
/// Where the objective in play sends the player, for everything that points the way (the screen's marker, the
/// minimap): the place of a reach objective; the nearest living enemy of a destroy objective, or its guidance
/// target once none is left standing. The enemies are gathered into a list kept for the purpose, so asking costs nothing.
/// </summary>
public sealed class ObjectiveTarget
{
    private readonly List<AIDamage> _enemies = new(16);

    /// <summary>The objective in play and the point it sends the player to, from <paramref name="from"/>; false when nothing is in play.</summary>
    public bool Find(Vector3 from, out Vector3 position, out Objective? objective, out bool isEnemy)
    {
        position = default;
        isEnemy = false;
        objective = ObjectiveLine.InPlay();
        if (objective is null) return false;
        position = objective.targetPosition;
        if (objective.type != ObjectiveType.Destroy) return true;

        objective.gameObject.GetComponentsInChildren(false, _enemies);
        float best = float.MaxValue;
        for (int i = 0; i < _enemies.Count; i++)
        {
            AIDamage e = _enemies[i];
            if (e.isDead) continue;
            float d = Vector3.DistanceSquared(e.transform.position, from);
            if (d < best)
            {
                best = d;
                position = e.transform.position;
                isEnemy = true;
            }
        }
        _enemies.Clear();
        return true;
    }
}
