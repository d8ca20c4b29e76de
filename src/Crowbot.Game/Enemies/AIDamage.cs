using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Traffic;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Enemies;

/// <summary>
/// The health every enemy carries. Attackers never bring their own damage: they read the field of the victim
/// that matches their kind of attack (<see cref="bulletDamage"/>, <see cref="punchAttack"/>, <see cref="CarDamage"/>)
/// and hand it to <see cref="Damage"/>, so each enemy decides how much each attack hurts it.
/// </summary>
public abstract class AIDamage : Behaviour, ITrafficReuse, IRespawn
{
    public AIType type;

    // Set by the scene next to maxHealth so a copy hit before its first frame still has its health.
    internal float curentHealth;
    internal float maxHealth;
    internal Image? healthFiller;

    /// <summary>False until the health first runs out; from then on hits change nothing.</summary>
    public bool isDead;

    public float bulletDamage;
    public float neckAttack;
    public float punchAttack;
    public float powerDamage;
    public float CarDamage;
    public int points;
    public GameObject? destroyParticle;

    /// <summary>Fired once, when the health first reaches 0; the scene registers the enemy's own death sequence here.</summary>
    public SceneEvent onDeath = new();

    [NonSerialized] private bool badDamageReported;

    /// <summary>The enemy's current health (it goes below 0 on the killing blow).</summary>
    public float currentHealth => curentHealth;

    /// <summary>The health the enemy starts each level with.</summary>
    public float MaxHealth => maxHealth;

    /// <summary>Gives the enemy <paramref name="health"/> of <paramref name="health"/>: the scene's way to set both stored values.</summary>
    public void SetHealth(float health)
    {
        maxHealth = health;
        curentHealth = health;
    }

    /// <summary>Gives the enemy its own health bar.</summary>
    public void SetHealthBar(Image? filler) => healthFiller = filler;

    protected override void Start()
    {
        curentHealth = maxHealth;
        ShowHealth();
    }

    public void Damage(float damage)
    {
        if (!float.IsFinite(damage))
        {
            // A NaN would leave the health neither above nor at 0 and make the enemy unkillable.
            if (!badDamageReported)
            {
                badDamageReported = true;
                Debug.LogWarning($"'{name}': ignored a hit of {damage} damage.");
            }
            return;
        }
        if (curentHealth > 0f)
        {
            curentHealth = curentHealth - damage;
            ShowHealth();
        }
        if (curentHealth <= 0f && !isDead)
        {
            isDead = true;
            onDeath.Invoke();
        }
    }

    private void ShowHealth()
    {
        if (!Alive(healthFiller)) return;
        // An enemy without health shows an empty bar rather than a NaN.
        healthFiller!.fillAmount = maxHealth > 0f ? curentHealth / maxHealth : 0f;
    }

    /// <summary>
    /// A traffic car parked far away comes back as a new car: full health, its bar full. A car that died is
    /// wrecked and never parked, but the flag goes back too so a reused car can always die again.
    /// </summary>
    public virtual void OnTrafficReuse() => OnRespawn();

    /// <summary>A person the population brings back: full health and able to die again, as when first made.</summary>
    public virtual void OnRespawn()
    {
        curentHealth = maxHealth;
        isDead = false;
        ShowHealth();
    }

    /// <summary>The death effect, <paramref name="height"/> above the enemy, turned like the effect's template.</summary>
    protected void DeathEffect(float height)
    {
        GameObject? effect = destroyParticle;
        if (!Alive(effect)) return;
        EffectPool.Show(effect!, transform.position + new Vector3(0f, height, 0f), effect!.transform.rotation);
    }
}
