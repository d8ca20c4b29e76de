namespace Crowbot.Game.Frontend;

/// <summary>Which progress bars must reach 99 % before a loaded scene may replace the current one.</summary>
public enum LoadingGate
{
    /// <summary>Only the first bar is tested; the others are animated for show.</summary>
    FirstBar = 0,

    /// <summary>Every bar is tested.</summary>
    AllBars = 1,
}
