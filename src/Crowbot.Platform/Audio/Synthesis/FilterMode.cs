namespace Crowbot.Platform.Audio.Synthesis;

/// <summary>Which output of the state-variable filter a recipe hears.</summary>
public enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
    Notch,
}
