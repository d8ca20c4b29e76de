using Crowbot.Platform.Core;

namespace Crowbot.Game.Tests.Frontend;

/// <summary>
/// Samples a value once per frame after routines have run (LateUpdate), so each sample is what the frame showed.
/// Lives in the running scene; a scene change takes it away with the rest.
/// </summary>
internal sealed class FrameRecorder : Behaviour
{
    public Func<string> sample = () => "";
    public readonly List<(int frame, float time, float unscaled, string value)> samples = new();

    protected override void LateUpdate() => samples.Add((Time.frameCount, Time.time, Time.unscaledTime, sample()));
}
