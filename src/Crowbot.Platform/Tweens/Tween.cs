using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tweens;

/// <summary>
/// Starts tweens on the running world. Every tween is linear unless given an ease, runs in game time unless asked
/// for real time, starts from the value its target has when it starts, and ends exactly on the target value.
/// A new fade (or colour, scale, move, text) tween on a target replaces the one of the same kind already running on it.
/// </summary>
public static class Tween
{
    private static TweenSystem S => World.Current.GetSystem<TweenSystem>();

    /// <summary>Fades the alpha of an image or a label to <paramref name="toAlpha"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle FadeAlpha(Graphic graphic, float toAlpha, float duration, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        S.KillOf(graphic, TweenRecord.Kind.Fade);
        TweenRecord r = S.Start(TweenRecord.Kind.Fade, graphic, duration, realTime);
        r.toF = toAlpha;
        return new TweenHandle(r);
    }

    public static TweenHandle Color(Graphic graphic, Color to, float duration, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        S.KillOf(graphic, TweenRecord.Kind.Color);
        TweenRecord r = S.Start(TweenRecord.Kind.Color, graphic, duration, realTime);
        r.toC = to;
        return new TweenHandle(r);
    }

    /// <summary>
    /// Turns the label's text into <paramref name="target"/> character by character over <paramref name="duration"/>.
    /// With a scramble mode the characters not yet revealed show as random characters (digits for
    /// <see cref="ScrambleMode.Numerals"/>; <paramref name="scrambleChars"/> is used only by <see cref="ScrambleMode.Custom"/>);
    /// without, the old text shows beyond the revealed part. With <paramref name="richText"/> tags appear whole.
    /// </summary>
    public static TweenHandle Text(Text label, string target, float duration, bool richText = true,
        ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(label);
        S.KillOf(label, TweenRecord.Kind.Text);
        TweenRecord r = S.Start(TweenRecord.Kind.Text, label, duration, realTime);
        r.textTarget = target ?? "";
        r.richText = richText;
        r.scramble = TweenSystem.ScrambleSet(scrambleMode, scrambleChars);
        return new TweenHandle(r);
    }

    /// <summary>Calls <paramref name="setter"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Float(float from, float to, float duration, Action<float> setter, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(setter);
        TweenRecord r = S.Start(TweenRecord.Kind.Float, null, duration, realTime);
        r.fromF = from;
        r.toF = to;
        r.setter = setter;
        return new TweenHandle(r);
    }

    public static TweenHandle Scale(Transform transform, Vector3 to, float duration, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        S.KillOf(transform, TweenRecord.Kind.Scale);
        TweenRecord r = S.Start(TweenRecord.Kind.Scale, transform, duration, realTime);
        r.toV = to;
        return new TweenHandle(r);
    }

    public static TweenHandle LocalMove(Transform transform, Vector3 to, float duration, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        S.KillOf(transform, TweenRecord.Kind.Move);
        TweenRecord r = S.Start(TweenRecord.Kind.Move, transform, duration, realTime);
        r.toV = to;
        return new TweenHandle(r);
    }

    /// <summary>Ends every tween on <paramref name="target"/>; returns how many there were.</summary>
    public static int Kill(EngineObject target, bool complete = false) => S.Kill(target, complete);
}
