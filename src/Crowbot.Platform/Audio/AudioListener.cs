using Crowbot.Platform.Core;

namespace Crowbot.Platform.Audio;

/// <summary>
/// The ears for spatial sources (those with <see cref="AudioSource.spatialBlend"/> above 0): they get quieter
/// with distance from the most recently enabled listener. Without a listener every source is heard at full level.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected override void OnEnable() => OwnWorld.GetSystem<AudioSystem>().AddListener(this);

    protected override void OnDisable() => OwnWorld.GetSystem<AudioSystem>().RemoveListener(this);
}
