namespace Crowbot.Game.Frontend;

/// <summary>Whether a part of a menu screen is shown when the screen is shown.</summary>
public enum ScreenStatus
{
    enabled = 0,
    disabled = 1,
}
