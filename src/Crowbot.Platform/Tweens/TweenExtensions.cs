/*
 * Forwards calls made on a graphic, label or transform to Tween, which creates the tween and
 * returns its handle. No realTime option is offered here, so these tweens run in game time; call
 * Tween directly for real time.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tweens;

/// <summary>The tweens of <see cref="Tween"/> as calls on their targets.</summary>
public static class TweenExtensions
{
    public static TweenHandle DOFade(this Graphic graphic, float toAlpha, float duration) => Tween.FadeAlpha(graphic, toAlpha, duration);

    public static TweenHandle DOColor(this Graphic graphic, Color to, float duration) => Tween.Color(graphic, to, duration);

    /// <summary>
    /// Arguments pass by position, so their order must match Tween.Text.
    /// </summary>
    public static TweenHandle DOText(this Text label, string target, float duration, bool richText = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null) =>
        Tween.Text(label, target, duration, richText, scrambleMode, scrambleChars);

    public static TweenHandle DOScale(this Transform transform, Vector3 to, float duration) => Tween.Scale(transform, to, duration);

    /// <summary>
    /// Replaces a running move on this transform but leaves a running DOScale alone.
    /// </summary>
    public static TweenHandle DOLocalMove(this Transform transform, Vector3 to, float duration) => Tween.LocalMove(transform, to, duration);

    /// <summary>Ends every tween on the target.</summary>
    public static int DOKill(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);
}
