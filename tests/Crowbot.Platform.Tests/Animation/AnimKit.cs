using System.Numerics;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Platform.Tests.Animation;

/// <summary>A shared record of callbacks. Not [Serializable], so state behaviour copies keep pointing at the same one.</summary>
public sealed class Journal
{
    public readonly List<string> lines = new();

    public void Add(string line) => lines.Add(line);

    public int Count(string line) => lines.Count(l => l == line);
}

/// <summary>Writes "State:Enter", "State:Update", "State:Exit" into its journal.</summary>
public class JournalState : StateMachineBehaviour
{
    public Journal? journal;
    public string label = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => journal?.Add(label + ":Enter");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => journal?.Add(label + ":Update");

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => journal?.Add(label + ":Exit");
}

/// <summary>Receives clip events.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> calls = new();

    public void Hit() => calls.Add("Hit");

    public void Damage(int amount) => calls.Add("Damage:" + amount);

    public void Scale(float value) => calls.Add("Scale:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Say(string text) => calls.Add("Say:" + text);
}

public static class AnimKit
{
    /// <summary>
    /// A small rooster rig: Hips (at 0,1,0) holding LeftLeg, RightLeg and Spine; Spine holding Neck, Neck
    /// holding Head; and two wings on the Spine.
    /// </summary>
    public static GameObject Rooster(string name = "Rooster", Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        var hips = new GameObject("Hips", root.transform);
        hips.transform.localPosition = new Vector3(0, 1, 0);
        new GameObject("LeftLeg", hips.transform).transform.localPosition = new Vector3(-0.2f, -0.1f, 0);
        new GameObject("RightLeg", hips.transform).transform.localPosition = new Vector3(0.2f, -0.1f, 0);
        var spine = new GameObject("Spine", hips.transform);
        spine.transform.localPosition = new Vector3(0, 0.3f, 0);
        var neck = new GameObject("Neck", spine.transform);
        neck.transform.localPosition = new Vector3(0, 0.3f, 0.1f);
        new GameObject("Head", neck.transform).transform.localPosition = new Vector3(0, 0.2f, 0);
        new GameObject("LeftWing", spine.transform).transform.localPosition = new Vector3(-0.3f, 0, 0);
        new GameObject("RightWing", spine.transform).transform.localPosition = new Vector3(0.3f, 0, 0);
        return root;
    }

    public static Transform Bone(GameObject root, string name) => Avatar.FindByName(root.transform, name)!;

    /// <summary>A clip that holds one bone turned by a fixed angle about X.</summary>
    public static AnimationClip Hold(string name, string bone, float degrees, bool loop = true, float length = 1f) =>
        new AnimationClip(name, length, loop).Add(new SineTrack(bone, TrackChannel.Rotation, Vector3.UnitX, 0f, 0f, 0f, degrees));

    /// <summary>Signed angle about local X between a bone's rest rotation (identity in the kit) and now, in degrees.</summary>
    public static float PitchOf(Transform bone)
    {
        Quaternion q = bone.localRotation;
        float angle = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        return angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;
    }

    public static Animator AddAnimator(GameObject go, AnimatorController controller, Avatar? avatar = null)
    {
        var a = go.AddComponent<Animator>();
        a.avatar = avatar;
        a.runtimeAnimatorController = controller;
        return a;
    }
}
