/*
 * Builds the walking robot and checks it from three sides: its movement, the parts other systems
 * look up on it, and the choice among its robot models. The movement test feeds input to the
 * character and reads the animator's state after some frames. The parts test runs no frames and
 * reads components, animation states and clip events directly. The choice test sets the selected
 * robot first, then builds the form and follows the avatar, gear and bones to that robot.
 */
using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

public class WalkingRobotTests : ActorsTestBase
{
    [Fact]
    public void The_robot_stands_walks_and_runs_for_two_seconds_without_a_complaint()
    {
        Ground();
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // Built 0.05 above the ground, the robot needs these frames to land before isGrounded can
        // be true.
        Host.RunFrames(30);
        Assert.True(robot.character.isGrounded);
        robot.character.moveInput = new Vector2(0f, 1f);
        Host.RunFrames(45);
        Assert.Equal(RobotAnimations.WalkState, StateName(robot.animator));
        // The forward input stays as it was, so the change from the walk state to the run state
        // comes from this flag alone.
        robot.character.run = true;
        Host.RunFrames(45);
        Assert.Equal(RobotAnimations.RunState, StateName(robot.animator));
        Assert.True(robot.root.transform.position.Z > 3f, "the robot moved forward");
        AssertNoProblems();
    }

    [Fact]
    public void The_form_carries_what_the_form_switch_and_the_fighting_expect()
    {
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(Vector3.Zero, Quaternion.Identity);
        GameObject root = robot.root;
        Assert.Equal("Player", root.tag);
        Assert.Equal(CityLayers.Player, root.layer);
        Assert.NotNull(root.GetComponent<Playertrigger>());
        Assert.NotNull(root.GetComponent<ThirdPersonCharacter>());
        Assert.NotNull(root.GetComponent<CapsuleCollider>());
        Assert.True(root.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Same(root.GetComponent<Animator>(), robot.attacks.anims);
        // Masks out the enemy layer's single bit, so the check passes whatever other layers the
        // attack also strikes.
        Assert.Equal(1 << CityLayers.Enemy, robot.attacks.layerMask.value & (1 << CityLayers.Enemy));
        Assert.NotNull(robot.cameraObject.GetComponent<FollowCamera>());
        Assert.Same(root.transform, robot.follow.target);

        AnimatorController c = RobotAnimations.Controller;
        Assert.Equal(7, c.layers.Count);
        // These states are sought by literal name on layer 0, so renaming one in the controller
        // fails here even if its constant is changed along with it.
        foreach (string state in new[] { "Idle", "Walk", "Run", "Jump", "Land", "Neck Attack", "Recorded", "walk_0", "Damage" })
            Assert.NotNull(c.layers[0].stateMachine.FindState(state));
        AnimationClip neck = c.layers[0].stateMachine.FindState("Neck Attack")!.motion!;
        // Clip events call methods by name, so a lost or renamed event would let the animation
        // play on without its damage or particles.
        Assert.Contains(neck.events, e => e.functionName == "Damage");
        Assert.Contains(neck.events, e => e.functionName == "NeckPowerParticles");
        AnimationClip leap = c.layers[0].stateMachine.FindState("Recorded")!.motion!;
        Assert.Contains(leap.events, e => e.functionName == "Damage");
        Assert.Contains(leap.events, e => e.functionName == "LandParticles");

        PlayerChanger changer = robot.changer;
        // The changer's arrays are indexed by robot number, so each needs exactly one entry per
        // robot; a robot added to the materials but not to an array would fail on its count.
        int n = RobotMaterials.Count;
        Assert.True(n >= 4);
        Assert.Equal(n, changer.playerMesh.Length);
        Assert.Equal(n, changer.playerParent.Length);
        Assert.Equal(n, changer.avatarList.Length);
        Assert.Equal(n, changer.righthand.Length);
        Assert.Equal(n, changer.spine.Length);
        Assert.Equal(n, changer.head.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Only_the_chosen_robot_shows_and_the_gear_hangs_on_its_bones(int chosen)
    {
        // The choice is a static value and has to be set before the robot is built; it is not
        // passed to CreateWalkingRobot.
        CharacterSelection.characerNo = chosen;
        ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(new Vector3(5f, 0f, 5f), Quaternion.Identity);
        Host.RunFrames(2);
        for (int i = 0; i < robot.robots.Length; i++) Assert.Equal(i == chosen, robot.robots[i].activeSelf);
        // The animator must carry the chosen robot's avatar, since that decides which bones
        // GetBoneTransform finds in the last check.
        Assert.Same(robot.changer.avatarList[chosen], robot.animator.avatar);
        // Gear is shared between the robots and is moved under the chosen one's hand, spine and
        // head; only the first object of each list is checked.
        Assert.Same(robot.changer.righthand[chosen], robot.changer.rightHandObjects[0].transform.parent);
        Assert.Same(robot.changer.spine[chosen], robot.changer.spineObjects[0].transform.parent);
        Assert.Same(robot.changer.head[chosen], robot.changer.headObjects[0].transform.parent);
        // The clips move the chosen robot's bones, not robot 0's.
        Assert.Same(robot.changer.head[chosen], robot.animator.GetBoneTransform(BoneRole.Head));
    }

    /// <summary>
    /// Reads layer 0 only, the layer that holds the standing and moving states.
    /// </summary>
    private static string StateName(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;
}
