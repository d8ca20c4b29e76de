using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The bang and the muzzle flash of a shooting enemy's rifle. It sits beside the enemy's gun and answers the same
/// "Shoot" event of the aiming clip, so every round fired is heard and seen; the gun itself only throws the round.
/// </summary>
public class ShotSound : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>The flash at the muzzle, shown afresh at each shot (it plays once and stays done until then).</summary>
    public GameObject? flash;

    protected override void Awake()
    {
        clip ??= GameSounds.Get(GameSounds.Gunshot);
    }

    /// <summary>Bound by name to the aiming clip's shot event.</summary>
    public void Shoot()
    {
        if (source is not null && Alive(source) && clip is not null) source.PlayOneShot(clip, 0.7f);
        if (flash is not null && Alive(flash))
        {
            flash.SetActive(false);
            flash.SetActive(true);
        }
    }
}
