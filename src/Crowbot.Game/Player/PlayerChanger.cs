using Crowbot.Game.Frontend;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;

namespace Crowbot.Game.Player;

/// <summary>
/// The walking robot holds the models of every robot of the garage; this shows the one the player chose, gives
/// the shared animator that robot's rig, and hangs the shared hand, spine and head attachments on its bones
/// (keeping where they stand in the world, so their offsets come from the scene). Chosen once per scene load.
/// </summary>
public class PlayerChanger : Behaviour
{
    public Animator animator = null!;
    public Avatar[] avatarList = Array.Empty<Avatar>();
    public GameObject[] playerMesh = Array.Empty<GameObject>();
    public GameObject[] rightHandObjects = Array.Empty<GameObject>();
    public Transform[] righthand = Array.Empty<Transform>();
    public GameObject[] spineObjects = Array.Empty<GameObject>();
    public Transform[] spine = Array.Empty<Transform>();
    public GameObject[] playerParent = Array.Empty<GameObject>();
    public Transform[] head = Array.Empty<Transform>();
    public GameObject[] headObjects = Array.Empty<GameObject>();

    /// <summary>The robot actually shown (the selection, or 0 when the selection names no robot here).</summary>
    [NonSerialized] public int shownRobot;

    protected override void Awake()
    {
        int n = CharacterSelection.characerNo;
        if (!Fits(n))
        {
            // An older save or a hand-edited selection can name a robot this scene does not have.
            Debug.LogWarning($"'{name}': robot {n} does not exist here ({playerMesh.Length} robots); showing robot 0.");
            n = 0;
            if (!Fits(n)) return;
        }
        shownRobot = n;

        if (animator is not null && n < avatarList.Length && avatarList[n] is not null) animator.avatar = avatarList[n];
        for (int i = 0; i < playerMesh.Length; i++)
        {
            if (playerMesh[i] is not null) playerMesh[i].SetActive(false);
            if (i < playerParent.Length && playerParent[i] is not null) playerParent[i].SetActive(false);
        }
        playerParent[n].SetActive(true);
        playerMesh[n].SetActive(true);
        Attach(rightHandObjects, Bone(righthand, n));
        Attach(spineObjects, Bone(spine, n));
        Attach(headObjects, Bone(head, n));
    }

    private bool Fits(int n) =>
        n >= 0 && n < playerMesh.Length && n < playerParent.Length && playerMesh[n] is not null && playerParent[n] is not null;

    private static Transform? Bone(Transform[] bones, int n) => n < bones.Length ? bones[n] : null;

    private static void Attach(GameObject[] things, Transform? bone)
    {
        if (bone is null) return;
        for (int i = 0; i < things.Length; i++)
        {
            if (things[i] is not null) things[i].transform.SetParent(bone, worldPositionStays: true);
        }
    }
}
