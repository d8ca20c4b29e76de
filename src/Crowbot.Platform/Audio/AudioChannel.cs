namespace Crowbot.Platform.Audio;

/// <summary>
/// The three buses of the world's master mixer, each with its own volume under the master: music, sound effects
/// and voices. A source that names no group plays on <see cref="Effects"/>.
/// </summary>
public enum AudioChannel
{
    Effects,
    Music,
    Voice,
}
