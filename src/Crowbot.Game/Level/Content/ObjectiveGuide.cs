using Crowbot.Platform.Core;

namespace Crowbot.Game.Level.Content;

/// <summary>
/// Points the guidance line at this objective's target when the objective comes into play. The line itself only
/// draws while the objective in play asks for it, so nothing needs undoing when the objective ends.
/// </summary>
public sealed class ObjectiveGuide : Behaviour
{
    public Transform? target;

    protected override void OnEnable()
    {
        if (!Alive(target)) return;
        PathDrawing? line = GameObject.FindObjectOfType<PathDrawing>();
        if (Alive(line)) line!.UpdatePath(target!);
    }
}
