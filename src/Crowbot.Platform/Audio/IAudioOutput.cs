namespace Crowbot.Platform.Audio;

/// <summary>Where the mixed sound goes: a sound device, or nowhere at the pace of the frame clock.</summary>
internal interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>True when a real device is playing the mix.</summary>
    bool IsDevice { get; }

    /// <summary>Called once per frame: mixes as many blocks as the output wants now.</summary>
    void Pump(VoiceMixer mixer, float unscaledDeltaTime);
}
