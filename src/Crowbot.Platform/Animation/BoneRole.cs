namespace Crowbot.Platform.Animation;

/// <summary>
/// Role names used by the built-in procedural clips. Roles are plain strings, so rigs may use any others;
/// these keep clips and rigs that should fit each other spelled alike.
/// </summary>
public static class BoneRole
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Tail = "Tail";
    public const string LeftWing = "LeftWing";
    public const string RightWing = "RightWing";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string RightUpperArm = "RightUpperArm";
    public const string LeftHand = "LeftHand";
    public const string RightHand = "RightHand";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightFoot = "RightFoot";
    public const string Body = "Body";
    public const string FrontLeftWheel = "FrontLeftWheel";
    public const string FrontRightWheel = "FrontRightWheel";
    public const string RearLeftWheel = "RearLeftWheel";
    public const string RearRightWheel = "RearRightWheel";
    public const string Rotor = "Rotor";
    public const string Turret = "Turret";
}
