using Crowbot.Game.Player;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Packages.Characters;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Actors;

/// <summary>The walking form as built by <see cref="ActorsPlayer.CreateWalkingRobot"/>: the pieces a scene wires to its HUD.</summary>
public sealed class ActorsWalkingRobot
{
    /// <summary>The form object (form slot 0): tag "Player", every robot's model below it.</summary>
    public GameObject root = null!;

    /// <summary>The form's camera object (camera slot 0), following <see cref="root"/>.</summary>
    public GameObject cameraObject = null!;

    public Camera camera = null!;
    public FollowCamera follow = null!;
    public ThirdPersonCharacter character = null!;
    public Animator animator = null!;
    public PlayerChanger changer = null!;
    public PlayerAttacks attacks = null!;

    /// <summary>The robot's powers (attack states played by name: 0 the neck power, 1 the wing power).</summary>
    public Paleyr2Attacks powers = null!;
    public RoosterMoverCart strut = null!;

    /// <summary>The model root of each robot of the garage, by robot index.</summary>
    public GameObject[] robots = Array.Empty<GameObject>();
}
