using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Art.Actors;

/// <summary>
/// An enemy's health bar floating over its head. The enemy's health writes the fill amount of <see cref="image"/>
/// (an image on this object that no canvas draws); this shows that amount by the width of <see cref="fill"/>,
/// turned to face the camera. An empty bar hides its fill.
/// </summary>
public class EnemyHealthBar : Behaviour
{
    public Image? image;
    public Transform? fill;

    /// <summary>Width of a full bar, metres.</summary>
    public float width = 1.2f;

    protected override void LateUpdate()
    {
        if (image is null || fill is null || !Alive(fill)) return;
        float f = image.fillAmount;
        fill.localScale = new Vector3(MathF.Max(1e-3f, width * f), 1f, 1f);
        Camera? cam = Camera.main;
        if (cam is not null)
        {
            // Face the camera along its own view direction, so every bar on screen is square to it.
            transform.rotation = cam.transform.rotation;
        }
    }
}
