using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>Adds up every drop of the player's health in a level (heals do not take any back): the damage taken.</summary>
internal sealed class DamageMeter : Behaviour
{
    private float _last = float.NaN;

    public float taken { get; private set; }

    protected override void LateUpdate()
    {
        HealthManager? h = HealthManager.instance;
        if (!Alive(h)) return;
        float now = h!.hp;
        if (!float.IsNaN(_last) && now < _last) taken += MathF.Min(_last, h.maxHealth) - MathF.Max(now, 0f);
        _last = now;
    }
}
