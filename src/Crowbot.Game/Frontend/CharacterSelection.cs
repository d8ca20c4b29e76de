using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>The robot garage of the menu. The chosen robot outlives every scene load of a run and is never saved.</summary>
public class CharacterSelection : Behaviour
{
    /// <summary>The garage of the running menu scene.</summary>
    public static CharacterSelection? instance;

    /// <summary>The robot shown and chosen.</summary>
    public static int characerNo;
}
