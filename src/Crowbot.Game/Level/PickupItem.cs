using Crowbot.Game.Enemies;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;

namespace Crowbot.Game.Level;

/// <summary>A pick-up in the level. A health pick-up heals the player by 15 unless health is already full.</summary>
public class PickupItem : Behaviour, ITriggerReceiver
{
    private const float HealthGain = 15f;

    public PickupType type;

    private AudioSource? source;

    // Set by the scene builder, like any authored value; nothing else touches them.
    internal AudioClip? pickupClip;
    internal AudioClip? unavailableClip;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player") || type != PickupType.health || !Alive(GameManager.instance)) return;
        HealthManager? health = HealthManager.instance;
        if (!Alive(health)) return;
        if (health!.hp < health.maxHealth)
        {
            health.UpdateHealth(HealthGain, HealthMode.add);
            PostEffect();
        }
        else if (Alive(source) && unavailableClip is not null)
        {
            source!.PlayOneShot(unavailableClip);
        }
    }

    private void PostEffect()
    {
        // Off at once so a second touch in the remaining 0.15 s cannot heal again.
        Collider? own = GetComponent<Collider>();
        if (own is not null) own.enabled = false;
        if (Alive(source) && pickupClip is not null) source!.PlayOneShot(pickupClip);
        Destroy(gameObject, 0.15f);
    }
}
