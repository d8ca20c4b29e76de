using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>The mode screen of the menu. Its choice outlives every scene load of a run and is never saved.</summary>
public class ModeSelection : Behaviour
{
    /// <summary>0 level mode, 1 free mode.</summary>
    public static int modeNumber;
}
