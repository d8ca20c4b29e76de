using System.Numerics;
using Crowbot.Game.Art;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Player;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Actors;

/// <summary>
/// Builds the walking robot rooster: one form object carrying the model and rig of every garage robot (the
/// garage's numbering), the shared animation controller, the character controller and capsule, the fighting and
/// the vehicle-spot trigger, the shared attachments, the landing and neck-power effects, and its own follow camera.
/// <code>
/// ActorsWalkingRobot robot = ActorsPlayer.CreateWalkingRobot(start, Quaternion.Identity);
/// forms.Player[0] = robot.root; forms.playerCam[0] = robot.cameraObject;
/// </code>
/// </summary>
public static class ActorsPlayer
{
    public const string PlayerTag = "Player";

    /// <summary>Capsule of the walking robot: it stands 2.3 m to the comb tip.</summary>
    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 2.2f;

    /// <summary>Reach of the robot's blows, metres.</summary>
    public const int AttackRadius = 3;

    /// <summary>What the robot's blows can hit: enemies, people and cars that carry enemy health.</summary>
    public const int AttackLayers = (1 << CityLayers.Enemy) | (1 << CityLayers.Human) | (1 << CityLayers.Vehicle);

    /// <summary>
    /// The walking form at <paramref name="position"/>, and its camera beside it, both live in the running scene.
    /// The robot shown is chosen by the garage selection when the form first wakes.
    /// </summary>
    public static ActorsWalkingRobot CreateWalkingRobot(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using BuildScope build = World.Current.BeginBuild();
        var result = new ActorsWalkingRobot();
        var root = new GameObject("Player Robot", parent) { tag = PlayerTag, layer = CityLayers.Player };
        root.transform.SetPositionAndRotation(position, rotation);
        result.root = root;

        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = CapsuleRadius;
        capsule.height = CapsuleHeight;
        capsule.center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        Animator animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = RobotAnimations.Controller;
        result.animator = animator;

        int count = RobotMaterials.Count;
        var avatars = new Avatar[count];
        var parents = new GameObject[count];
        var meshes = new GameObject[count];
        var hands = new Transform[count];
        var spines = new Transform[count];
        var heads = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            ActorRig rig = RobotLooks.Create(i, root.transform, "Robot" + i);
            avatars[i] = rig.CreateAvatar("Robot " + i + " rig", root.transform);
            parents[i] = rig.root;
            meshes[i] = rig[BoneRole.Hips].gameObject;
            hands[i] = rig[BoneRole.RightHand];
            spines[i] = rig[BoneRole.Spine];
            heads[i] = rig[BoneRole.Head];
        }
        result.robots = parents;

        // Shared attachments, placed on robot 0's bones; the changer moves them onto the chosen robot's.
        GameObject blade = Attachment(root.transform, "Spur Blade", hands[0].position - root.transform.position, RobotAttachments.SpurBlade);
        GameObject pack = Attachment(root.transform, "Back Thrusters", spines[0].position - root.transform.position, RobotAttachments.Thrusters);
        GameObject antenna = Attachment(root.transform, "Antenna", heads[0].position - root.transform.position, RobotAttachments.Antenna);

        PlayerChanger changer = root.AddComponent<PlayerChanger>();
        changer.animator = animator;
        changer.avatarList = avatars;
        changer.playerMesh = meshes;
        changer.playerParent = parents;
        changer.righthand = hands;
        changer.spine = spines;
        changer.head = heads;
        changer.rightHandObjects = new[] { blade };
        changer.spineObjects = new[] { pack };
        changer.headObjects = new[] { antenna };
        result.changer = changer;

        // The camera first, so the character can steer relative to it.
        var camObject = new GameObject("Player Camera", parent) { tag = Camera.MainCameraTag };
        camObject.transform.SetPositionAndRotation(position + Vector3.Transform(new Vector3(0f, 3f, -6f), rotation), rotation);
        Camera cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        camObject.AddComponent<AudioListener>();
        FollowCamera follow = camObject.AddComponent<FollowCamera>();
        follow.target = root.transform;
        follow.pivotOffset = new Vector3(0f, 2.5f, 0f);
        follow.distance = 6.5f;
        follow.pitch = 20f;
        // Walls, lamp posts, enemies and cars all pull the camera in front of them: none may hide the robot.
        follow.collisionMask = CityLayers.SolidMask | (1 << CityLayers.Enemy) | (1 << CityLayers.Vehicle);
        PlayFieldOfView view = camObject.AddComponent<PlayFieldOfView>();
        view.cam = cam;
        view.baseFieldOfView = cam.fieldOfView;
        result.cameraObject = camObject;
        result.camera = cam;
        result.follow = follow;

        ThirdPersonCharacter character = root.AddComponent<ThirdPersonCharacter>();
        character.animator = animator;
        character.cameraTransform = camObject.transform;
        character.walkSpeed = 3f;
        character.runSpeed = 7f;
        character.jumpPower = 8f;
        character.collisionMask = CityLayers.SolidMask | 1;
        result.character = character;

        GameObject land = ActorEffects.LandDust(root.transform, new Vector3(0f, 0.1f, 0f));
        GameObject neck = ActorEffects.NeckPower(root.transform, new Vector3(0f, 1.9f, 0.6f), new Color(1f, 0.7f, 0.25f));
        GameObject neck1 = ActorEffects.NeckPower(root.transform, new Vector3(0f, 1.2f, 0.6f), new Color(0.35f, 0.8f, 1f), "Neck Particles 1");

        PlayerAttacks attacks = root.AddComponent<PlayerAttacks>();
        attacks.anims = animator;
        attacks.jump = character;
        attacks.landParticles = land;
        attacks.neckParticles = neck;
        attacks.neckParticles1 = neck1;
        attacks.damageRadius = AttackRadius;
        attacks.layerMask = new LayerMask(AttackLayers);
        result.attacks = attacks;
        AudioSource blows = root.AddComponent<AudioSource>();
        blows.playOnAwake = false;
        attacks.blowSource = blows;
        attacks.peckHitClip = GameSounds.Get(GameSounds.HitPeck);
        attacks.slamHitClip = GameSounds.Get(GameSounds.HitPunch);
        attacks.missClip = GameSounds.Get(GameSounds.Whoosh);
        root.AddComponent<FootstepSounds>().character = character;
        AimAssist assist = root.AddComponent<AimAssist>();
        assist.layerMask = (1 << CityLayers.Enemy) | (1 << CityLayers.Vehicle);

        // The powers are attack states played by name; the HUD's powers panel presses them.
        Paleyr2Attacks powers = root.AddComponent<Paleyr2Attacks>();
        powers.attackNames = new[] { RobotAnimations.NeckPowerState, RobotAnimations.WingPowerState };
        powers.anims = animator;
        result.powers = powers;

        root.AddComponent<Playertrigger>();
        result.strut = root.AddComponent<RoosterMoverCart>();
        result.strut.anims = animator;

        AudioSource wings = root.AddComponent<AudioSource>();
        wings.playOnAwake = false;
        wings.spatialBlend = 0f;
        DragonWingsSound flap = root.AddComponent<DragonWingsSound>();
        flap.source = wings;
        flap.clip = GameSounds.Get(GameSounds.WingFlap)!;
        flap.isPlayer = true;
        return result;
    }

    private static GameObject Attachment(Transform root, string name, Vector3 offset, Mesh mesh)
    {
        GameObject a = ActorParts.Add(root, name, mesh, ActorMaterials.Painted);
        a.transform.localPosition = Vector3.Transform(offset, Quaternion.Inverse(root.rotation));
        return a;
    }
}
