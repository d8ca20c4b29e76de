namespace Crowbot.Platform.Audio;

/// <summary>
/// The output of the headless host and of machines without a sound device. It still mixes every frame, in
/// step with the frame clock, so voices end on time, loops wrap and the output level can be measured; the
/// sound itself is thrown away.
/// </summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    private readonly float[] _block;
    private readonly int _sampleRate;
    private double _carry;

    public SilentAudioOutput(int sampleRate)
    {
        _sampleRate = sampleRate;
        // One frame is at most a third of a second (the world's longest step).
        _block = new float[sampleRate / 2];
    }

    public string Name => "silent";

    public bool IsDevice => false;

    public void Pump(VoiceMixer mixer, float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f))
        {
            return;
        }
        _carry += unscaledDeltaTime * (double)_sampleRate;
        int frames = (int)_carry;
        _carry -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, _block.Length);
            mixer.Mix(_block.AsSpan(0, n));
            frames -= n;
        }
    }

    public void Dispose()
    {
    }
}
