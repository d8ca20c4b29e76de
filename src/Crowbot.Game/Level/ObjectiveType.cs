namespace Crowbot.Game.Level;

/// <summary>The kind of a mission objective.</summary>
public enum ObjectiveType
{
    /// <summary>Reach a place.</summary>
    Trigger = 0,

    /// <summary>Destroy a number of items.</summary>
    Destroy = 1,

    /// <summary>Watch a cut-scene.</summary>
    Cutscene = 2,
}
