/*
 * Evaluates single tracks at chosen times, without a host or an animator, and compares the numbers
 * with the shape each track should have. Time is the fraction of one pass through the clip, from 0
 * to 1; Evaluate gives the raw angle or distance, while Apply works it into a position and
 * rotation passed by reference. The last tests cover how a clip folds running time into that range
 * and which bones and events the ready-made clips carry.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

public class ProceduralClipsTests
{
    /// <summary>
    /// One cycle per pass, 30 * sin(2π t): the peak comes at a quarter and the opposite peak at
    /// three quarters.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 30f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, -30f)]
    public void Swing_is_a_sine_of_its_amplitude(float t, float degrees)
    {
        Assert.Equal(degrees, ProceduralClips.Swing("LeftLeg", Vector3.UnitX, 30f).Evaluate(t), 3);
    }

    [Fact]
    public void Swing_with_half_a_cycle_of_phase_is_the_opposite_leg()
    {
        var left = ProceduralClips.Swing("LeftLeg", Vector3.UnitX, 30f, 1f, 0f);
        var right = ProceduralClips.Swing("RightLeg", Vector3.UnitX, 30f, 1f, 0.5f);
        // Half a cycle of phase flips the sign of a sine at each point, so any sample will do;
        // three decimals absorb the error of the summed step.
        for (float t = 0f; t <= 1f; t += 0.05f) Assert.Equal(-left.Evaluate(t), right.Evaluate(t), 3);
    }

    [Fact]
    public void Bob_rises_from_rest_to_its_height_and_never_dips_below_rest()
    {
        var bob = ProceduralClips.Bob("Hips", 0.2f, frequency: 2f);
        Assert.Equal(0f, bob.Evaluate(0f), 5);
        Assert.Equal(0.2f, bob.Evaluate(0.25f), 5);
        Assert.Equal(0f, bob.Evaluate(0.5f), 5);
        Assert.Equal(0f, bob.Evaluate(1f), 5);
        for (float t = 0f; t <= 1f; t += 0.01f) Assert.InRange(bob.Evaluate(t), -1e-5f, 0.2f + 1e-5f);
        Assert.Equal(TrackChannel.Position, bob.channel);
        Assert.Equal(Vector3.UnitY, bob.axis);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.6f)]
    public void Peck_strikes_its_full_angle_at_the_strike_time_and_ends_at_rest(float strikeAt)
    {
        var peck = ProceduralClips.Peck("Neck", 55f, strikeAt);
        Assert.Equal(0f, peck.Evaluate(0f), 4);
        Assert.Equal(55f, peck.Evaluate(strikeAt), 3);
        // Just past half of the way to the strike the neck is still pulled back; for a strike at
        // 0.4 that is t = 0.22.
        Assert.True(peck.Evaluate(strikeAt * 0.55f) < 0f, "winds up backwards first");
        Assert.Equal(0f, peck.Evaluate(1f), 4);
        float max = float.MinValue;
        for (float t = 0f; t <= 1f; t += 0.005f) max = MathF.Max(max, peck.Evaluate(t));
        // The curve may swing up to 3° past the strike angle, but not further.
        Assert.InRange(max, 55f, 58f);
    }

    [Fact]
    public void Spin_turns_whole_circles_so_a_loop_joins_up()
    {
        var spin = ProceduralClips.Spin("FrontLeftWheel", Vector3.UnitX, 2f);
        Assert.Equal(0f, spin.Evaluate(0f), 4);
        Assert.Equal(360f, spin.Evaluate(0.5f), 3);
        Assert.Equal(720f, spin.Evaluate(1f), 3);
        Vector3 p = default;
        Quaternion start = Quaternion.Identity, end = Quaternion.Identity;
        spin.Apply(0f, ref p, ref start);
        spin.Apply(1f, ref p, ref end);
        // The angles are 720° apart but describe the same rotation, so a looping clip shows no
        // jump where it starts again.
        Assert.True(Rotation.Angle(start, end) < 0.05f);
    }

    [Fact]
    public void Tilt_and_shift_hold_before_their_start_and_after_their_end()
    {
        var tilt = ProceduralClips.Tilt("Hips", Vector3.UnitZ, 0f, 90f, 0.2f, 0.6f);
        Assert.Equal(0f, tilt.Evaluate(0.1f));
        Assert.Equal(45f, tilt.Evaluate(0.4f), 3);
        Assert.Equal(90f, tilt.Evaluate(0.8f));
        // Start and end coincide, so there is no span to interpolate over; past that moment the
        // track must give the target value, not the result of a division by zero.
        var shift = ProceduralClips.Shift("Hips", Vector3.UnitY, 0f, -0.3f, 0.5f, 0.5f);
        Assert.Equal(-0.3f, shift.Evaluate(0.9f));
    }

    [Fact]
    public void Euler_curves_compose_in_the_games_euler_order()
    {
        var tracks = ProceduralClips.EulerCurves("Head",
            AnimationCurve.Constant(0f, 1f, 30f), AnimationCurve.Constant(0f, 1f, 45f), AnimationCurve.Constant(0f, 1f, 10f));
        Vector3 p = default;
        Quaternion q = Quaternion.Identity;
        // Rotations about different axes give another result in another order, so the tracks have
        // to be applied in the order they are returned.
        foreach (ClipTrack t in tracks) t.Apply(0.5f, ref p, ref q);
        Assert.True(Rotation.Angle(Rotation.Euler(30f, 45f, 10f), q) < 0.01f);
        Assert.Equal(Vector3.Zero, p);
    }

    [Fact]
    public void Rotate_and_move_pass_through_their_keys()
    {
        var rot = ProceduralClips.Rotate("Neck", Vector3.UnitX, (0f, 0f), (0.5f, 40f), (1f, 0f));
        var move = ProceduralClips.Move("Hips", Vector3.UnitY, (0f, 0f), (0.3f, -0.2f), (1f, 0.1f));
        Assert.Equal(40f, rot.Evaluate(0.5f), 4);
        Assert.Equal(-0.2f, move.Evaluate(0.3f), 4);
        Assert.Equal(0.1f, move.Evaluate(1f), 4);
    }

    [Fact]
    public void A_function_track_uses_its_function_and_a_bad_value_moves_nothing()
    {
        var f = new FunctionTrack("Tail", TrackChannel.Rotation, Vector3.UnitY, static t => t * 100f);
        Assert.Equal(50f, f.Evaluate(0.5f));
        var bad = new FunctionTrack("Tail", TrackChannel.Position, Vector3.UnitY, static _ => float.NaN);
        Vector3 p = Vector3.One;
        Quaternion q = Quaternion.Identity;
        // NaN written into a transform would spread to everything computed from it, so a track
        // with such a value must leave the position as it was.
        bad.Apply(0.5f, ref p, ref q);
        Assert.Equal(Vector3.One, p);
        // A zero axis can't define a rotation, so the track falls back to X.
        Assert.Equal(Vector3.UnitX, new SineTrack("x", TrackChannel.Rotation, Vector3.Zero, 1f).axis);
    }

    /// <summary>
    /// Loops keep the fraction, so 2.25 becomes 0.25 and exactly 1 is the start again; one-shots
    /// are clamped to 0..1, so 3 stays at the end.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(true, 1f, 0f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(false, 3f, 1f)]
    [InlineData(false, -1f, 0f)]
    public void Pass_time_wraps_loops_and_holds_one_shots(bool loop, float normalizedTime, float expected)
    {
        Assert.Equal(expected, new AnimationClip("c", 1f, loop).PassTime(normalizedTime), 5);
    }

    [Fact]
    public void The_ready_made_clips_move_the_bones_they_name()
    {
        // Sorted distinct names make the check independent of the order and number of tracks per
        // bone.
        static string[] Bones(AnimationClip c) => c.tracks.Select(t => t.bone).Distinct().OrderBy(b => b).ToArray();

        Assert.Equal(new[] { "Hips", "LeftLeg", "RightLeg" }, Bones(ProceduralClips.Walk()));
        Assert.True(ProceduralClips.Walk().isLooping);
        Assert.Equal(new[] { "Hips", "LeftLeg", "RightLeg", "Spine" }, Bones(ProceduralClips.Run()));
        Assert.Equal(new[] { "LeftWing", "RightWing" }, Bones(ProceduralClips.Flap()));
        Assert.Equal(new[] { "Head", "Spine" }, Bones(ProceduralClips.Idle()));
        Assert.Equal(new[] { "Neck" }, Bones(ProceduralClips.PeckAttack(hitEvent: "Damage")));
        Assert.Equal(0.4f, ProceduralClips.PeckAttack(hitEvent: "Damage").events[0].time);
        var jump = ProceduralClips.JumpAttack(hitEvent: "Damage", landEvent: "LandParticles");
        Assert.False(jump.isLooping);
        // Not sorted, unlike the bones: the damage event has to come before the landing one.
        Assert.Equal(new[] { "Damage", "LandParticles" }, jump.events.Select(e => e.functionName));
        Assert.Equal(new[] { "Head", "Spine" }, Bones(ProceduralClips.Hit()));
        Assert.Equal(new[] { "Hips" }, Bones(ProceduralClips.Die()));
        Assert.Equal("LandParticles", ProceduralClips.Land(landEvent: "LandParticles").events[0].functionName);

        // A die clip ends lying on its side and holds there.
        var roll = ProceduralClips.Die().tracks[0];
        // The full 90° is reached by 0.75 and kept. Taking tracks[0] relies on the roll being the
        // first track of the clip.
        Assert.Equal(90f, roll.Evaluate(1f), 3);
        Assert.Equal(90f, roll.Evaluate(0.75f), 3);
    }
}
