using Crowbot.Platform.Core;

namespace Crowbot.Game.Frontend;

/// <summary>The environment screen of the menu. Its choice outlives every scene load of a run and is never saved.</summary>
public class EnvSelection : Behaviour
{
    /// <summary>The environment variant, 0 to 2.</summary>
    public static int envNo;

    /// <summary>The last environment screen created.</summary>
    public static EnvSelection? instance;

    protected override void Awake()
    {
        instance = this;
    }
}
