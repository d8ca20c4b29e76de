using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;

namespace Crowbot.Platform.Tests.Audio;

/// <summary>A headless world at 60 frames per second with helpers to make sources and level-measuring clips.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public AudioFixture()
    {
        Host = new HeadlessHost(Frame);
        Audio = Host.World.GetSystem<AudioSystem>();
    }

    public HeadlessHost Host { get; }

    public AudioSystem Audio { get; }

    /// <summary>A clip whose every sample is <paramref name="level"/>, so the mixed peak reads the gain directly.</summary>
    public static AudioClip Flat(string name, float seconds, float level = 1f, int rate = 44100) =>
        AudioClip.Create(name, Enumerable.Repeat(level, (int)Math.Round(seconds * rate)).ToArray(), rate);

    public AudioSource Source(string name = "source", AudioClip? clip = null, bool loop = false)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
