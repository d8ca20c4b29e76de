namespace Crowbot.Platform.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0 (pause).</summary>
    Normal = 0,
    /// <summary>Real time: keeps moving during a pause (menus, pause-screen characters).</summary>
    UnscaledTime = 2,
}
