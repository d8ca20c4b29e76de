/*
 * Builds the audio director object, with each of its sources on a child object of its own, then
 * fills in the clips and hands the finished handler to AudioRouting. Create does the assembly and
 * Source makes one child at a time.
 */
using Crowbot.Game.Art;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>The audio director of a scene with its five sources and every cue's clip from the game's sound library.</summary>
public static class GameplayAudio
{
    public static AudioHandler Create(Transform? parent = null)
    {
        var go = new GameObject("Audio Director", parent);
        AudioHandler a = go.AddComponent<AudioHandler>();
        a.bgmSource = Source(go, "Battle Music", GameSounds.Get(GameSounds.BackgroundMusic), loop: true);
        a.mainMenusource = Source(go, "Menu Music", GameSounds.Get(GameSounds.MenuMusic), loop: true);
        // Clicks, stings and voices start without a clip and do not loop, unlike the two music
        // sources, which get their track here.
        a.clickSource = Source(go, "Clicks", null, loop: false);
        a.otherSource = Source(go, "Stings", null, loop: false);
        a.voSource = Source(go, "Voices", null, loop: false);
        a.normalClick = GameSounds.Get(GameSounds.NormalClick);
        a.progressionClick = GameSounds.Get(GameSounds.ProgressionClick);
        a.failClip = GameSounds.Get(GameSounds.Loss);
        a.winClip = GameSounds.Get(GameSounds.Win);
        a.pickUpClip = GameSounds.Get(GameSounds.PickUp);
        a.enemyVos = GameSounds.EnemyVoiceLines();
        a.bgmVol = 0.55f;
        // Comes after the five sources are assigned, so the routing receives a complete handler.
        AudioRouting.Route(a);
        return a;
    }

    /// <summary>
    /// Each source's object is parented to the director, so destroying the director removes them
    /// too.
    /// </summary>
    private static AudioSource Source(GameObject owner, string name, AudioClip? clip, bool loop)
    {
        var go = new GameObject(name, owner.transform);
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }
}
