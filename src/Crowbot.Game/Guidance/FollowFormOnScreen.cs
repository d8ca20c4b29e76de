using System.Numerics;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Guidance;

/// <summary>
/// Keeps its object where the player is, in whatever form (the guidance line starts from the object it is on, and
/// must start from the car or the helicopter as well as from the robot). It runs before the other components of
/// its object, so they see this frame's place.
/// </summary>
public sealed class FollowFormOnScreen : Behaviour
{
    public Vector3 offset = new(0f, 0.2f, 0f);

    protected override void Update()
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms)) return;
        GameObject form = forms!.FormOnScreen();
        if (Alive(form)) transform.position = form.transform.position + offset;
    }
}
