using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// The bang of a shooting enemy's rifle. It sits beside the enemy's gun and answers the same "Shoot" event of
/// the aiming clip, so every round fired is heard; the gun itself only throws the round.
/// </summary>
public class ShotSound : Behaviour
{
    public AudioSource? source;
    public AudioClip? clip;

    protected override void Awake()
    {
        clip ??= GameSounds.Get(GameSounds.Gunshot);
    }

    /// <summary>Bound by name to the aiming clip's shot event.</summary>
    public void Shoot()
    {
        if (source is not null && Alive(source) && clip is not null) source.PlayOneShot(clip, 0.7f);
    }
}
