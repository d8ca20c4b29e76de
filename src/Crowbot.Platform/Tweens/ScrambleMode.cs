namespace Crowbot.Platform.Tweens;

/// <summary>What a text tween shows in place of the characters it has not revealed yet.</summary>
public enum ScrambleMode
{
    /// <summary>The old text's characters, until each is overwritten.</summary>
    None,
    /// <summary>Random letters and digits.</summary>
    All,
    Uppercase,
    Lowercase,
    /// <summary>Random digits.</summary>
    Numerals,
    /// <summary>Random characters from the given scramble characters.</summary>
    Custom,
}
