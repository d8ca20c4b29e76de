using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Presentation;

/// <summary>
/// Fades a player form see-through while its camera is pressed up closer than <see cref="fadeDistance"/> to its body
/// (backed into a corner, or a vehicle's cage round the lens), so the view past it stays clear; solid again as
/// soon as the camera has room. It sits on the camera and reads where the camera ended up this frame.
/// </summary>
public sealed class CloseCameraFade : Behaviour
{
    public FormLooks? looks;

    /// <summary>The form's body as a line up through it, from and to these heights above its origin, metres.</summary>
    public float bottomHeight = 0.4f;
    public float topHeight = 1.9f;

    public float fadeDistance = 1f;

    /// <summary>True while the camera is close enough to fade the form.</summary>
    public bool close { get; private set; }

    protected override void LateUpdate()
    {
        FormLooks? l = looks;
        if (l is null || !Alive(l) || !l.gameObject.activeInHierarchy) return;
        // The nearest point of the body to the camera: above the head counts as close as beside the chest.
        Vector3 foot = l.transform.position;
        float y = Math.Clamp(transform.position.Y - foot.Y, bottomHeight, topHeight);
        close = Vector3.Distance(transform.position, new Vector3(foot.X, foot.Y + y, foot.Z)) < fadeDistance;
        l.SetFaded(close);
    }

    protected override void OnDisable()
    {
        close = false;
        if (looks is not null && Alive(looks)) looks.SetFaded(false);
    }
}
