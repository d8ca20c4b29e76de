using Crowbot.Platform.Core;

namespace Crowbot.Game.Controls;

/// <summary>
/// A HUD group whose buttons belong to particular forms: each button is shown only while its form's control set
/// is on screen. The group itself is shown and hidden by the level (the powers panel, the gun groups); this keeps
/// the robot's powers off the screen while driving, the guns off it while walking, and every one of them, with its
/// key, away while a pause, a dialog or a cut-scene has the controls hidden. It runs late in the frame, after
/// whatever switched the control sets, so a button never outlives its set into the next frame's keys.
/// </summary>
public sealed class FormButtonGroup : Behaviour
{
    /// <summary>The control set each button follows, by index.</summary>
    public GameObject[] sets = Array.Empty<GameObject>();
    public GameObject[] buttons = Array.Empty<GameObject>();

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows exactly the buttons whose control set is on screen now.</summary>
    public void Refresh()
    {
        int n = Math.Min(sets.Length, buttons.Length);
        for (int i = 0; i < n; i++)
        {
            GameObject b = buttons[i];
            if (b is null || !Alive(b)) continue;
            GameObject s = sets[i];
            bool show = s is not null && Alive(s) && s.activeInHierarchy;
            if (b.activeSelf != show) b.SetActive(show);
        }
    }
}
