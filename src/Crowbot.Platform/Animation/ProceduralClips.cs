using System.Numerics;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Animation;

/// <summary>
/// Short builders for procedural motion, so that a model's animations read as a few lines: tracks (swings,
/// bobs, pecks, spins, eased moves, keyframed channels) and whole clips made of them (walks, flaps, hits,
/// falls). Times are normalised over the clip (0 to 1); frequencies are cycles per pass, so whole numbers
/// make loops seamless. Rotations are in degrees about the bone's own rest axes; a positive X angle pitches
/// forward and down, as everywhere in the game.
/// </summary>
public static class ProceduralClips
{
    // ---- tracks ----

    /// <summary>A rotation that swings back and forth: <c>amplitude · sin(2π(frequency·t + phase))</c>.</summary>
    public static SineTrack Swing(string bone, Vector3 axis, float amplitudeDegrees, float frequency = 1f, float phase = 0f) =>
        new(bone, TrackChannel.Rotation, axis, amplitudeDegrees, frequency, phase);

    /// <summary>
    /// A rise and fall along <paramref name="axis"/> (up by default) between 0 and <paramref name="height"/>,
    /// at rest at t = 0: a raised cosine, so there is no kink at the bottom.
    /// </summary>
    public static SineTrack Bob(string bone, float height, float frequency = 2f, float phase = 0f, Vector3? axis = null) =>
        new(bone, TrackChannel.Position, axis ?? Vector3.UnitY, height * 0.5f, frequency, phase - 0.25f, height * 0.5f);

    /// <summary>
    /// A strike: a short wind-up back, a fast pitch down to <paramref name="angleDegrees"/> that peaks at
    /// <paramref name="strikeAt"/>, a brief hold and an easy return to rest by the end.
    /// </summary>
    public static CurveTrack Peck(string bone = BoneRole.Neck, float angleDegrees = 55f, float strikeAt = 0.4f, Vector3? axis = null)
    {
        float s = Math.Clamp(strikeAt, 0.1f, 0.85f);
        var curve = AnimationCurve.Smooth(
            (0f, 0f),
            (s * 0.55f, -0.25f * angleDegrees),
            (s, angleDegrees),
            (s + (1f - s) * 0.2f, angleDegrees * 0.9f),
            (1f, 0f));
        // The peak is a key with a flat tangent, so the curve reaches the full angle exactly at the strike.
        curve.keys[2].inTangent = curve.keys[2].outTangent = 0f;
        return new CurveTrack(bone, TrackChannel.Rotation, axis ?? Vector3.UnitX, curve);
    }

    /// <summary>Whole turns about an axis over each pass (wheels, rotors): seamless when looping.</summary>
    public static CurveTrack Spin(string bone, Vector3 axis, float turnsPerPass = 1f) =>
        new(bone, TrackChannel.Rotation, axis, AnimationCurve.Linear(0f, 0f, 1f, 360f * turnsPerPass));

    /// <summary>An eased turn from one angle to another between two normalised times, holding before and after.</summary>
    public static CurveTrack Tilt(string bone, Vector3 axis, float fromDegrees, float toDegrees, float start = 0f, float end = 1f) =>
        new(bone, TrackChannel.Rotation, axis, Eased(fromDegrees, toDegrees, start, end));

    /// <summary>An eased move along an axis from one offset to another between two normalised times.</summary>
    public static CurveTrack Shift(string bone, Vector3 axis, float from, float to, float start = 0f, float end = 1f) =>
        new(bone, TrackChannel.Position, axis, Eased(from, to, start, end));

    /// <summary>A rotation channel through (time, degrees) keys with smooth tangents.</summary>
    public static CurveTrack Rotate(string bone, Vector3 axis, params (float time, float degrees)[] keys) =>
        new(bone, TrackChannel.Rotation, axis, AnimationCurve.Smooth(keys));

    /// <summary>A position channel through (time, offset) keys with smooth tangents.</summary>
    public static CurveTrack Move(string bone, Vector3 axis, params (float time, float offset)[] keys) =>
        new(bone, TrackChannel.Position, axis, AnimationCurve.Smooth(keys));

    /// <summary>A channel driven by any curve over normalised time.</summary>
    public static CurveTrack Keyframed(string bone, TrackChannel channel, Vector3 axis, AnimationCurve curve) =>
        new(bone, channel, axis, curve);

    /// <summary>
    /// Euler-angle curves for one bone, as tracks in the game's Euler order (Z first, then X, then Y), so that
    /// the three curves mean what the same angles mean on a transform. Null curves are left out.
    /// </summary>
    public static ClipTrack[] EulerCurves(string bone, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        var list = new List<ClipTrack>(3);
        if (y is not null) list.Add(new CurveTrack(bone, TrackChannel.Rotation, Vector3.UnitY, y));
        if (x is not null) list.Add(new CurveTrack(bone, TrackChannel.Rotation, Vector3.UnitX, x));
        if (z is not null) list.Add(new CurveTrack(bone, TrackChannel.Rotation, Vector3.UnitZ, z));
        return list.ToArray();
    }

    // ---- clips ----

    public static AnimationClip Clip(string name, float length, bool loop, params ClipTrack[] tracks) =>
        new AnimationClip(name, length, loop).Add(tracks);

    /// <summary>
    /// A looping walk or run: legs swinging in opposition about X by <paramref name="strideDegrees"/>, the
    /// hips bobbing twice per stride, and (when given) arms or wings swinging against the legs.
    /// </summary>
    public static AnimationClip Walk(string name = "Walk", float length = 0.8f, float strideDegrees = 30f, float bobHeight = 0.05f,
        string leftLeg = BoneRole.LeftLeg, string rightLeg = BoneRole.RightLeg, string hips = BoneRole.Hips,
        string? leftArm = null, string? rightArm = null, float armDegrees = 20f)
    {
        var clip = new AnimationClip(name, length, loop: true)
            .Add(Swing(leftLeg, Vector3.UnitX, strideDegrees, 1f, 0f))
            .Add(Swing(rightLeg, Vector3.UnitX, strideDegrees, 1f, 0.5f))
            .Add(Bob(hips, bobHeight, 2f));
        if (leftArm is not null) clip.Add(Swing(leftArm, Vector3.UnitX, armDegrees, 1f, 0.5f));
        if (rightArm is not null) clip.Add(Swing(rightArm, Vector3.UnitX, armDegrees, 1f, 0f));
        return clip;
    }

    /// <summary>A looping run: a walk with a longer stride, a higher bob and a forward lean of the body.</summary>
    public static AnimationClip Run(string name = "Run", float length = 0.45f, float strideDegrees = 50f, float bobHeight = 0.12f,
        float leanDegrees = 12f, string leftLeg = BoneRole.LeftLeg, string rightLeg = BoneRole.RightLeg, string hips = BoneRole.Hips,
        string spine = BoneRole.Spine)
    {
        return Walk(name, length, strideDegrees, bobHeight, leftLeg, rightLeg, hips)
            .Add(new SineTrack(spine, TrackChannel.Rotation, Vector3.UnitX, 0f, 0f, 0f, leanDegrees));
    }

    /// <summary>A looping idle: a slow breath of the chest and a small nod of the head.</summary>
    public static AnimationClip Idle(string name = "Idle", float length = 2f, float breathDegrees = 2f,
        string chest = BoneRole.Spine, string head = BoneRole.Head)
    {
        return new AnimationClip(name, length, loop: true)
            .Add(Swing(chest, Vector3.UnitX, breathDegrees, 1f))
            .Add(Swing(head, Vector3.UnitX, breathDegrees * 1.5f, 1f, 0.25f));
    }

    /// <summary>Wings beating together (mirrored about Z): looping by default.</summary>
    public static AnimationClip Flap(string name = "Flap", float length = 0.3f, float angleDegrees = 50f, float beatsPerPass = 1f,
        string leftWing = BoneRole.LeftWing, string rightWing = BoneRole.RightWing, bool loop = true)
    {
        return new AnimationClip(name, length, loop)
            .Add(Swing(leftWing, Vector3.UnitZ, angleDegrees, beatsPerPass))
            .Add(Swing(rightWing, -Vector3.UnitZ, angleDegrees, beatsPerPass));
    }

    /// <summary>A one-shot peck of the neck, with the hit event (when named) at the strike.</summary>
    public static AnimationClip PeckAttack(string name = "Peck", float length = 0.6f, float angleDegrees = 55f, float strikeAt = 0.4f,
        string neck = BoneRole.Neck, string? hitEvent = null)
    {
        var clip = new AnimationClip(name, length).Add(Peck(neck, angleDegrees, strikeAt));
        if (hitEvent is not null) clip.AddEvent(strikeAt, hitEvent);
        return clip;
    }

    /// <summary>
    /// A one-shot jump attack: crouch, leap (the hips rise to <paramref name="height"/> and come down),
    /// wings spread in the air, a strike of the neck on the way down and a squash on landing. Events (when
    /// named) fire at the strike and on touching down.
    /// </summary>
    public static AnimationClip JumpAttack(string name = "JumpAttack", float length = 1.2f, float height = 1.5f,
        string hips = BoneRole.Hips, string neck = BoneRole.Neck, string leftWing = BoneRole.LeftWing,
        string rightWing = BoneRole.RightWing, string? hitEvent = null, string? landEvent = null)
    {
        var clip = new AnimationClip(name, length)
            .Add(Move(hips, Vector3.UnitY, (0f, 0f), (0.15f, -0.15f * height), (0.45f, height), (0.8f, 0f), (0.88f, -0.1f * height), (1f, 0f)))
            .Add(Rotate(leftWing, Vector3.UnitZ, (0f, 0f), (0.3f, 70f), (0.7f, 40f), (1f, 0f)))
            .Add(Rotate(rightWing, -Vector3.UnitZ, (0f, 0f), (0.3f, 70f), (0.7f, 40f), (1f, 0f)))
            .Add(Rotate(neck, Vector3.UnitX, (0f, 0f), (0.45f, -20f), (0.7f, 60f), (1f, 0f)));
        if (hitEvent is not null) clip.AddEvent(0.7f, hitEvent);
        if (landEvent is not null) clip.AddEvent(0.8f, landEvent);
        return clip;
    }

    /// <summary>A one-shot flinch: the body jolts back about X and the head snaps, then both recover.</summary>
    public static AnimationClip Hit(string name = "Damage", float length = 0.4f, float angleDegrees = 20f,
        string body = BoneRole.Spine, string head = BoneRole.Head)
    {
        return new AnimationClip(name, length)
            .Add(Rotate(body, Vector3.UnitX, (0f, 0f), (0.2f, -angleDegrees), (1f, 0f)))
            .Add(Rotate(head, Vector3.UnitX, (0f, 0f), (0.15f, -angleDegrees * 1.5f), (1f, 0f)));
    }

    /// <summary>A one-shot fall onto the side: the hips roll over about Z and sink, and the pose is held at the end.</summary>
    public static AnimationClip Die(string name = "Die", float length = 1f, float rollDegrees = 90f, float sink = 0.3f,
        string hips = BoneRole.Hips)
    {
        return new AnimationClip(name, length)
            .Add(Tilt(hips, Vector3.UnitZ, 0f, rollDegrees, 0f, 0.7f))
            .Add(Shift(hips, Vector3.UnitY, 0f, -sink, 0.2f, 0.8f));
    }

    /// <summary>A one-shot landing: the hips squash down and spring back, wings settle; the event (when named) fires on contact.</summary>
    public static AnimationClip Land(string name = "Land", float length = 0.5f, float squash = 0.2f,
        string hips = BoneRole.Hips, string leftWing = BoneRole.LeftWing, string rightWing = BoneRole.RightWing, string? landEvent = null)
    {
        var clip = new AnimationClip(name, length)
            .Add(Move(hips, Vector3.UnitY, (0f, 0f), (0.25f, -squash), (1f, 0f)))
            .Add(Rotate(leftWing, Vector3.UnitZ, (0f, 30f), (1f, 0f)))
            .Add(Rotate(rightWing, -Vector3.UnitZ, (0f, 30f), (1f, 0f)));
        if (landEvent is not null) clip.AddEvent(0f, landEvent);
        return clip;
    }

    private static AnimationCurve Eased(float from, float to, float start, float end)
    {
        start = Math.Clamp(start, 0f, 1f);
        end = Math.Clamp(end, start, 1f);
        if (end - start < 1e-4f) return AnimationCurve.Constant(0f, 1f, to);
        return AnimationCurve.EaseInOut(start, from, end, to);
    }
}
