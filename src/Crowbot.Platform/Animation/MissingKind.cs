namespace Crowbot.Platform.Animation;

/// <summary>What an animator could not find, for its once-per-name warnings.</summary>
internal enum MissingKind
{
    Parameter,
    State,
    Layer,
    Bone,
    Controller,
}
