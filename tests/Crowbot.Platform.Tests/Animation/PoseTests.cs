/*
 * Attaches small animator controllers, built in code, to a jointed rooster and checks where its
 * bones stand after a headless host has stepped a known number of frames. The first frame enters a
 * layer's starting state at time zero, so n frames advance the pose by n - 1 frame times, and the
 * expected angles rest on that count. Clip values are offsets from a bone's rest pose, later
 * layers are blended over earlier ones by weight, and a fade mixes two states of one layer. Each
 * test creates its host before any game object.
 */
using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;

namespace Crowbot.Platform.Tests.Animation;

public class PoseTests
{
    [Fact]
    public void A_clip_drives_bones_relative_to_their_rest_pose()
    {
        // An eighth of a second is exact in binary, so summed frame times land on 0.25 and 0.5
        // without rounding, and the 1 s clip makes seconds and clip fraction equal.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Walker");
        c.AddLayer("Base Layer").AddState("Walk", new AnimationClip("walk", 1f, true)
            .Add(ProceduralClips.Swing("LeftLeg", Vector3.UnitX, 30f))
            .Add(ProceduralClips.Bob("Hips", 0.1f, 1f)));
        var rooster = AnimKit.Rooster();
        Transform leg = AnimKit.Bone(rooster, "LeftLeg"), hips = AnimKit.Bone(rooster, "Hips");
        // The leg is turned before the animator is added, so this 10° turn is part of the rest
        // pose the clip must build on.
        leg.localRotation = Rotation.Euler(0, 10, 0);
        Quaternion legRest = leg.localRotation;
        AnimKit.AddAnimator(rooster, c);

        host.RunFrames(1);    // entered at 0
        AssertClose(legRest, leg.localRotation);
        Assert.Equal(1f, hips.localPosition.Y, 4);

        host.RunFrames(2);    // 0.25: the swing's peak, the bob at half height
        // The offset is multiplied on the right of the rest rotation, which turns the leg about
        // its own X axis; the other order would swing it about the parent's X axis.
        AssertClose(legRest * Rotation.AngleAxis(30f, Vector3.UnitX), leg.localRotation);
        Assert.Equal(new Vector3(-0.2f, -0.1f, 0), leg.localPosition);
        // Half of the 0.1 rise is added to the hips' rest height of 1, not written in its place: 1
        // + 0.05.
        Assert.Equal(1.05f, hips.localPosition.Y, 4);

        host.RunFrames(2);    // 0.5: the bob at its top
        Assert.Equal(1.1f, hips.localPosition.Y, 4);
    }

    [Fact]
    public void Bones_no_clip_of_the_controller_moves_are_left_to_game_code()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Neck only");
        c.AddLayer("Base Layer").AddState("Peck", AnimKit.Hold("peck", "Neck", 40f));
        var rooster = AnimKit.Rooster();
        AnimKit.AddAnimator(rooster, c);
        Transform wing = AnimKit.Bone(rooster, "LeftWing");
        host.RunFrames(1);
        // Written after the animator has posed its first frame; three more frames would undo it if
        // the animator wrote back bones that its clips don't move.
        wing.localRotation = Rotation.Euler(0, 0, 45);
        host.RunFrames(3);
        Assert.Equal(45f, wing.localEulerAngles.Z, 3);
        Assert.Equal(40f, AnimKit.PitchOf(AnimKit.Bone(rooster, "Neck")), 3);
    }

    /// <summary>Layer 0 holds the left leg at 10°, an override layer holds it at 50°.</summary>
    private static (Animator animator, Transform leg, Transform neck) TwoLayers(float upperWeight,
        AnimatorLayerBlendingMode mode = AnimatorLayerBlendingMode.Override, string[]? mask = null)
    {
        var c = new AnimatorController("Layers");
        c.AddLayer("Base Layer").AddState("Walk", AnimKit.Hold("walk", "LeftLeg", 10f));
        var upper = c.AddLayer("Upper", upperWeight, mode);
        upper.mask = mask;
        // With zeros in front, the last argument is the track's constant angle, so the pose
        // doesn't depend on the number of frames run. The neck has no track in the base layer, so
        // it shows the upper layer over a bare rest pose.
        upper.AddState("Pose", new AnimationClip("pose", 1f, true)
            .Add(new SineTrack("LeftLeg", TrackChannel.Rotation, Vector3.UnitX, 0f, 0f, 0f, 50f))
            .Add(new SineTrack("Neck", TrackChannel.Rotation, Vector3.UnitX, 0f, 0f, 0f, 30f)));
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, c);
        return (animator, AnimKit.Bone(rooster, "LeftLeg"), AnimKit.Bone(rooster, "Neck"));
    }

    /// <summary>
    /// Half weight goes half way from the lower pose to the upper one: the leg gets 10 + 0.5 * (50
    /// - 10) = 30, and the neck, which the base layer doesn't move, starts from rest and gets 0.5 *
    /// 30 = 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0.5f, 30f, 15f)]
    [InlineData(1f, 50f, 30f)]
    public void An_override_layer_blends_over_the_layer_below_by_its_weight(float weight, float legDegrees, float neckDegrees)
    {
        using var host = new HeadlessHost();
        var (_, leg, neck) = TwoLayers(weight);
        host.RunFrames(2);
        Assert.Equal(legDegrees, AnimKit.PitchOf(leg), 3);
        Assert.Equal(neckDegrees, AnimKit.PitchOf(neck), 3);
    }

    [Fact]
    public void A_weight_zero_layer_leaves_exactly_the_pose_the_lower_layer_made()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // Reference: the base layer alone, with a moving clip.
        var walk = new AnimationClip("walk", 0.7f, true).Add(ProceduralClips.Swing("LeftLeg", Vector3.UnitX, 25f));
        var alone = new AnimatorController("Alone");
        alone.AddLayer("Base Layer").AddState("Walk", walk);
        var layered = new AnimatorController("Layered");
        layered.AddLayer("Base Layer").AddState("Walk", walk);
        layered.AddLayer("Attack", 1f).AddState("Peck", new AnimationClip("peck", 0.5f, true)
            .Add(ProceduralClips.Peck("LeftLeg", 80f)).Add(ProceduralClips.Peck("Neck", 60f)));
        var a = AnimKit.Rooster("A");
        var b = AnimKit.Rooster("B");
        AnimKit.AddAnimator(a, alone);
        var animator = AnimKit.AddAnimator(b, layered);
        // The controller gives this layer weight 1; the animator's own setting replaces it before
        // the first frame is posed.
        animator.SetLayerWeight(1, 0f);
        Assert.Equal(0f, animator.GetLayerWeight(1));

        // Twelve frames cover 1.1 s of a 0.7 s loop, so the comparison includes the wrap back to
        // the start.
        for (int i = 0; i < 12; i++)
        {
            host.RunFrames(1);
            // Compared without tolerance: blending in a layer at weight 0 instead of leaving it
            // out could already shift the last bits.
            Assert.Equal(AnimKit.Bone(a, "LeftLeg").localRotation, AnimKit.Bone(b, "LeftLeg").localRotation);
            Assert.Equal(Quaternion.Identity, AnimKit.Bone(b, "Neck").localRotation);
        }

        // Raising the weight shows that the layer was able to move the leg; otherwise the equality
        // above would also pass with a layer that never plays.
        animator.SetLayerWeight(1, 1f);
        host.RunFrames(2);
        Assert.NotEqual(AnimKit.Bone(a, "LeftLeg").localRotation, AnimKit.Bone(b, "LeftLeg").localRotation);
    }

    [Fact]
    public void A_base_layer_weight_of_zero_puts_the_bones_back_at_rest()
    {
        using var host = new HeadlessHost();
        var (animator, leg, _) = TwoLayers(0f);
        host.RunFrames(2);
        Assert.Equal(10f, AnimKit.PitchOf(leg), 3);
        // Layer 0 obeys its weight too: at 0 the leg returns to rest within a frame instead of
        // keeping its last 10°.
        animator.SetLayerWeight(0, 0f);
        host.RunFrames(1);
        Assert.Equal(0f, AnimKit.PitchOf(leg), 3);
    }

    [Fact]
    public void An_upper_layer_overrides_only_the_bones_its_clip_moves()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController("Layers");
        c.AddLayer("Base Layer").AddState("Walk", new AnimationClip("walk", 1f, true)
            .Add(new SineTrack("LeftLeg", TrackChannel.Rotation, Vector3.UnitX, 0f, 0f, 0f, 10f))
            .Add(new SineTrack("Neck", TrackChannel.Rotation, Vector3.UnitX, 0f, 0f, 0f, 5f)));
        // This clip has a neck track only. At full weight it replaces the base layer's 5° there,
        // while the leg keeps its 10°.
        c.AddLayer("Attack", 1f).AddState("Peck", AnimKit.Hold("peck", "Neck", 60f));
        var rooster = AnimKit.Rooster();
        AnimKit.AddAnimator(rooster, c);
        host.RunFrames(2);
        Assert.Equal(10f, AnimKit.PitchOf(AnimKit.Bone(rooster, "LeftLeg")), 3);
        Assert.Equal(60f, AnimKit.PitchOf(AnimKit.Bone(rooster, "Neck")), 3);
    }

    [Fact]
    public void A_layer_mask_keeps_the_layer_off_the_other_bones()
    {
        using var host = new HeadlessHost();
        // The upper clip turns leg and neck alike at full weight, so the mask alone keeps the leg
        // at the base layer's 10°.
        var (_, leg, neck) = TwoLayers(1f, mask: new[] { "Neck" });
        host.RunFrames(2);
        Assert.Equal(10f, AnimKit.PitchOf(leg), 3);
        Assert.Equal(30f, AnimKit.PitchOf(neck), 3);
    }

    /// <summary>
    /// The result is 10 + weight * 50, so half weight gives 35, where an override layer would give
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(0.5f, 35f)]
    [InlineData(0f, 10f)]
    public void An_additive_layer_adds_its_offsets_scaled_by_weight(float weight, float legDegrees)
    {
        using var host = new HeadlessHost();
        var (_, leg, _) = TwoLayers(weight, AnimatorLayerBlendingMode.Additive);
        host.RunFrames(2);
        Assert.Equal(legDegrees, AnimKit.PitchOf(leg), 3);
    }

    [Fact]
    public void A_cross_fade_blends_the_outgoing_pose_into_the_incoming_one()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Fade");
        c.AddBool("run");
        var layer = c.AddLayer("Base Layer");
        var walk = layer.AddState("Walk", AnimKit.Hold("walk", "LeftLeg", 0f));
        var run = layer.AddState("Run", AnimKit.Hold("run", "LeftLeg", 60f));
        // At 0.125 s a frame the half-second fade takes four frames, and the held angles of 0 and
        // 60 make the leg's angle a direct reading of the fade's progress.
        walk.AddTransition(run).When("run").WithDuration(0.5f);
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, c);
        Transform leg = AnimKit.Bone(rooster, "LeftLeg");
        host.RunFrames(2);

        animator.SetBool("run", true);
        host.RunFrames(1);    // transition taken: Run is current, Walk's pose still shows in full
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(0f, AnimKit.PitchOf(leg), 3);
        host.RunFrames(2);    // half way
        Assert.Equal(30f, AnimKit.PitchOf(leg), 3);
        host.RunFrames(2);    // done
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(60f, AnimKit.PitchOf(leg), 3);
    }

    [Fact]
    public void CrossFade_by_name_fades_from_the_current_pose_and_a_bone_missing_from_one_side_fades_to_rest()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new AnimatorController("Fade");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Legs", AnimKit.Hold("legs", "LeftLeg", 40f));
        layer.AddState("Neck", AnimKit.Hold("neck", "Neck", 40f));
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, c);
        host.RunFrames(2);
        // Each state moves a bone the other one lacks, and the missing side counts as rest: the
        // leg goes from 40 towards 0, the neck from 0 towards 40, and both pass 20 half way.
        animator.CrossFade("Neck", 1f);
        host.RunFrames(5);    // entered, then four frames of 0.125 s: half of the 1 s fade
        Assert.Equal(20f, AnimKit.PitchOf(AnimKit.Bone(rooster, "LeftLeg")), 3);
        Assert.Equal(20f, AnimKit.PitchOf(AnimKit.Bone(rooster, "Neck")), 3);
    }

    [Fact]
    public void Swapping_the_rig_rebinds_the_clips_and_puts_the_old_bones_back_at_rest()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Player");
        var robotA = AnimKit.Rooster("RobotA", root.transform);
        var robotB = AnimKit.Rooster("RobotB", root.transform);
        // Both robots have bones of the same names below one root, so the avatar decides which one
        // moves. One avatar is made from transforms, the other from paths below the root.
        var avatarA = Avatar.FromBones("A", root.transform, ("LeftLeg", AnimKit.Bone(robotA, "LeftLeg")), ("Neck", AnimKit.Bone(robotA, "Neck")));
        var avatarB = new Avatar("B").Map("LeftLeg", "RobotB/Hips/LeftLeg").Map("Neck", "RobotB/Hips/Spine/Neck");
        var c = new AnimatorController("Shared");
        c.AddLayer("Base Layer").AddState("Walk", AnimKit.Hold("walk", "LeftLeg", 35f));
        var animator = AnimKit.AddAnimator(root, c, avatarA);

        host.RunFrames(2);
        Assert.Equal(35f, AnimKit.PitchOf(AnimKit.Bone(robotA, "LeftLeg")), 3);
        Assert.Equal(0f, AnimKit.PitchOf(AnimKit.Bone(robotB, "LeftLeg")), 3);
        Assert.Same(AnimKit.Bone(robotA, "LeftLeg"), animator.GetBoneTransform("LeftLeg"));

        animator.avatar = avatarB;
        // No frame has run since the new avatar was set: the assignment itself puts the old bones
        // back, or the abandoned robot would stay frozen in its last pose.
        Assert.Equal(0f, AnimKit.PitchOf(AnimKit.Bone(robotA, "LeftLeg")), 3);
        host.RunFrames(1);
        Assert.Equal(35f, AnimKit.PitchOf(AnimKit.Bone(robotB, "LeftLeg")), 3);
        Assert.Equal(0f, AnimKit.PitchOf(AnimKit.Bone(robotA, "LeftLeg")), 3);
        Assert.Same(AnimKit.Bone(robotB, "LeftLeg"), animator.GetBoneTransform("LeftLeg"));
        Assert.Equal("A", avatarA.name);
        Assert.True(avatarA.TryGetPath("LeftLeg", out string path));
        Assert.Equal("RobotA/Hips/LeftLeg", path);
    }

    [Fact]
    public void A_rig_without_a_bone_for_a_role_logs_once_and_poses_the_rest()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var c = new AnimatorController("Rooster");
        c.AddLayer("Base Layer").AddState("Flap", ProceduralClips.Flap(loop: true).Add(ProceduralClips.Swing("Tail", Vector3.UnitX, 10f)));
        var rooster = AnimKit.Rooster();
        AnimKit.AddAnimator(rooster, c, Avatar.FromNames("NoTail", rooster.transform, "LeftWing", "RightWing"));
        host.RunFrames(5);
        // Five frames with one message show that the missing bone isn't reported anew each frame.
        Assert.Equal(1, log.Count("has no bone for role 'Tail'"));
        Assert.NotEqual(Quaternion.Identity, AnimKit.Bone(rooster, "LeftWing").localRotation);
    }

    [Fact]
    public void Without_a_rig_bones_are_found_by_name_below_the_animator()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var c = new AnimatorController("Rooster");
        c.AddLayer("Base Layer").AddState("Walk", ProceduralClips.Walk(leftArm: "Beak"));
        var rooster = AnimKit.Rooster();
        var animator = AnimKit.AddAnimator(rooster, c);
        host.RunFrames(5);
        Assert.Same(AnimKit.Bone(rooster, "Hips"), animator.GetBoneTransform("Hips"));
        Assert.Null(animator.GetBoneTransform("Beak"));
        Assert.Equal(1, log.Count("no bone named 'Beak'"));
        Assert.NotEqual(1f, AnimKit.Bone(rooster, "Hips").localPosition.Y);
    }

    /// <summary>
    /// Compares by the angle between the rotations, with room for rounding, and puts both
    /// quaternions in the message because a failed truth check alone would show no values.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual)
    {
        Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}
