using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>
/// Turns recipes into mono PCM (floats from -1 to 1) and offers the few building blocks that are not
/// oscillators, noise, envelopes or sweeps. A typical recipe:
/// <code>
/// float[] laser = Synth.Render(0.25f,
///     Osc.Square(Sweep.Exp(1600, 200), 0.3f).LowPass(5000) * Env.Decay(0.25f) * 0.5f);
/// </code>
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Renders <paramref name="seconds"/> of <paramref name="signal"/>; bad input gives an empty array.</summary>
    public static float[] Render(float seconds, Signal signal, int sampleRate = DefaultSampleRate)
    {
        if (signal is null)
        {
            Debug.LogError("Synth.Render: no signal given; rendering nothing.");
            return Array.Empty<float>();
        }
        if (!float.IsFinite(seconds) || seconds <= 0f || sampleRate <= 0)
        {
            Debug.LogError($"Synth.Render: cannot render {seconds} s at {sampleRate} Hz; rendering nothing.");
            return Array.Empty<float>();
        }
        int count = (int)Math.Min(int.MaxValue, Math.Round((double)seconds * sampleRate));
        var output = new float[count];
        var context = new RenderContext(sampleRate, seconds);
        signal.Begin(context);
        for (int i = 0; i < count; i++)
        {
            output[i] = signal.At(i);
        }
        return output;
    }

    /// <summary>Renders a plain function of time in seconds, for one-off shapes no factory offers.</summary>
    public static float[] Render(float seconds, Func<float, float> function, int sampleRate = DefaultSampleRate) =>
        Render(seconds, Fn(function), sampleRate);

    /// <summary>A signal from a function of time in seconds: <c>Synth.Fn(t =&gt; MathF.Sin(t * t * 4000))</c>.</summary>
    public static Signal Fn(Func<float, float> function) =>
        function is null ? new ConstantSignal(0f) : new FunctionSignal(function);

    /// <summary>Sums the signals (scale the result if the sum gets loud, or finish with SoftClip).</summary>
    public static Signal Mix(params Signal[] signals) =>
        new MixSignal(signals is null ? Array.Empty<Signal>() : Array.FindAll(signals, s => s is not null));

    /// <summary>Plays rendered PCM back as a signal, to run a finished sound or loop through more effects.</summary>
    public static Signal Samples(float[] samples) => new SamplesSignal(samples ?? Array.Empty<float>());

    /// <summary>Zero.</summary>
    public static Signal Silence => new ConstantSignal(0f);
}
