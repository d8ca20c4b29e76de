using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>A wing flap, called from the flapping clip; only the player's own robot makes the sound.</summary>
public class DragonWingsSound : Behaviour
{
    public AudioSource source = null!;
    public AudioClip clip = null!;
    public bool isPlayer;

    public void WingsSound()
    {
        if (!isPlayer) return;
        // A one-shot, so quick flaps overlap instead of cutting each other off.
        source?.PlayOneShot(clip);
    }
}
