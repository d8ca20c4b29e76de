using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Puts an audio director's sources on the mixer's channels, so the player's music and voice volumes reach them: the
/// menu and background music on the music channel, the voice lines on the voice channel. Clicks, stings and every
/// other sound of the scene play on the effects channel, where a source without a group goes.
/// </summary>
public static class AudioRouting
{
    public static void Route(AudioHandler director)
    {
        AudioSystem audio = World.Current.GetSystem<AudioSystem>();
        AudioMixerGroup music = audio.ChannelGroup(AudioChannel.Music);
        AudioMixerGroup effects = audio.ChannelGroup(AudioChannel.Effects);
        if (EngineObject.Alive(director.bgmSource)) director.bgmSource.outputAudioMixerGroup = music;
        if (EngineObject.Alive(director.mainMenusource)) director.mainMenusource.outputAudioMixerGroup = music;
        if (EngineObject.Alive(director.voSource)) director.voSource.outputAudioMixerGroup = audio.ChannelGroup(AudioChannel.Voice);
        if (EngineObject.Alive(director.clickSource)) director.clickSource.outputAudioMixerGroup = effects;
        if (EngineObject.Alive(director.otherSource)) director.otherSource.outputAudioMixerGroup = effects;
    }
}
