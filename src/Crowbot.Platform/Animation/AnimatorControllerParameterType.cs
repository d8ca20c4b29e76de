namespace Crowbot.Platform.Animation;

/// <summary>The kinds of value an animation controller's parameters hold.</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A flag that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger = 9,
}
