using System.Collections;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Presentation;

/// <summary>
/// A bar that fills itself when shown: from empty up to <see cref="endValue"/>, one hundredth per frame
/// whatever the frame rate (so the default full bar takes 100 frames).
/// </summary>
public class UIDoValScript : Behaviour
{
    public Image image = null!;

    /// <summary>The fill to reach; set by the scene.</summary>
    internal float endValue = 1f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    protected override void OnEnable()
    {
        if (!Alive(image))
        {
            Debug.LogWarning($"UIDoValScript on '{gameObject.name}': no image to fill.");
            return;
        }
        image.fillAmount = 0f;
        StartCoroutine(Fill());
    }

    // One routine for the whole fill: a step, then the end of the frame, then the next step, which is what
    // restarting the routine after every step would do, without a new routine per frame.
    private IEnumerator Fill()
    {
        while (Alive(image) && endValue > image.fillAmount)
        {
            image.fillAmount += 0.01f;
            yield return EndOfFrame;
        }
    }
}
