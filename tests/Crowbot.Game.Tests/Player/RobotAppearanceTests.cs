/*
 * Checks how PlayerChanger turns a selected robot number into one visible robot, its rig on the
 * animator and the attachments hung on its bones. The number travels through the static
 * CharacterSelection.characerNo, so a test sets it first and calls Build afterwards; the changer
 * acts on it when the built objects are switched on. The assertions then read active flags,
 * parents, world positions and the log. Being static, the number outlives a test, so a new test
 * must set its own.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Player;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Xunit;

namespace Crowbot.Game.Tests.Player;

public class RobotAppearanceTests : PlayerTestBase
{
    private sealed class Garage
    {
        public GameObject Walker = null!;
        public PlayerChanger Changer = null!;
        public Animator Animator = null!;
        /// <summary>
        /// Order matters to the tests: 0 is the sword for the hand, 1 the pack for the spine, 2 the
        /// crown for the head.
        /// </summary>
        public GameObject[] Attachments = null!;
    }

    /// <summary>
    /// The walking form with three robots side by side (model root, body, hand, spine and head bones, a rig each)
    /// and one attachment per list, built inactive and then switched on as the scene load does.
    /// </summary>
    private Garage Build(int robots = 3, bool withHeadObjects = true)
    {
        var g = new Garage();
        Host.Build(() =>
        {
            g.Walker = new GameObject("Robot");
            g.Animator = g.Walker.AddComponent<Animator>();
            var parents = new GameObject[robots];
            var meshes = new GameObject[robots];
            var hands = new Transform[robots];
            var spines = new Transform[robots];
            var heads = new Transform[robots];
            var rigs = new Avatar[robots];
            for (int i = 0; i < robots; i++)
            {
                parents[i] = new GameObject($"Robot {i}", g.Walker.transform);
                // Ten units between robots keep their bones far apart, so a wrong re-parenting
                // shows in world space. Robot 2's head, for example, stands at (20, 1.6, 0); a
                // crown that kept (0, 2.7, 0) as its local position there would jump to (20, 4.3,
                // 0).
                parents[i].transform.localPosition = new Vector3(i * 10f, 0f, 0f);
                meshes[i] = new GameObject($"Body {i}", parents[i].transform);
                spines[i] = new GameObject($"Spine {i}", parents[i].transform).transform;
                spines[i].localPosition = new Vector3(0f, 1f, 0f);
                hands[i] = new GameObject($"Hand {i}", spines[i]).transform;
                hands[i].localPosition = new Vector3(0.5f, 0.2f, 0f);
                heads[i] = new GameObject($"Head {i}", spines[i]).transform;
                heads[i].localPosition = new Vector3(0f, 0.6f, 0f);
                rigs[i] = new Avatar($"Rig {i}");
            }
            var sword = new GameObject("Sword");
            sword.transform.position = new Vector3(1f, 2f, 3f);
            var pack = new GameObject("Jet Pack");
            // The quarter turn lets a test see that rotation survives the re-parenting as well as
            // position.
            pack.transform.SetPositionAndRotation(new Vector3(-1f, 1.5f, -0.5f), Rotation.Euler(0f, 90f, 0f));
            var crown = new GameObject("Crown");
            crown.transform.position = new Vector3(0f, 2.7f, 0f);
            g.Attachments = new[] { sword, pack, crown };

            // The lists can be filled after AddComponent because the objects are still inactive
            // here; the changer must find them complete when it is switched on.
            g.Changer = g.Walker.AddComponent<PlayerChanger>();
            g.Changer.animator = g.Animator;
            g.Changer.avatarList = rigs;
            g.Changer.playerMesh = meshes;
            g.Changer.playerParent = parents;
            g.Changer.righthand = hands;
            g.Changer.spine = spines;
            g.Changer.head = heads;
            g.Changer.rightHandObjects = new[] { sword };
            g.Changer.spineObjects = new[] { pack };
            // Without head objects the crown still exists in Attachments, but the changer is not
            // told about it.
            g.Changer.headObjects = withHeadObjects ? new[] { crown } : Array.Empty<GameObject>();
        });
        return g;
    }

    /// <summary>
    /// Robot 2 proves that the index is used, since robot 0 is also what a bad index falls back to.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Shows_the_chosen_robot_gives_its_rig_and_hangs_the_attachments_on_its_bones(int robot)
    {
        CharacterSelection.characerNo = robot;
        Garage g = Build();
        PlayerChanger c = g.Changer;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == robot, c.playerParent[i].activeSelf);
            Assert.Equal(i == robot, c.playerMesh[i].activeSelf);
        }
        Assert.Same(c.avatarList[robot], g.Animator.avatar);
        Assert.Same(c.righthand[robot], g.Attachments[0].transform.parent);
        Assert.Same(c.spine[robot], g.Attachments[1].transform.parent);
        Assert.Same(c.head[robot], g.Attachments[2].transform.parent);
        // Re-parented where they stood in the world.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), g.Attachments[0].transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-1f, 1.5f, -0.5f), g.Attachments[1].transform.position) < 1e-4f);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), g.Attachments[1].transform.rotation) < 0.01f);
        Assert.Equal(robot, c.shownRobot);
        Assert.Equal(0, Log.Count("does not exist"));
    }

    [Fact]
    public void Attachments_then_follow_the_bone_they_hang_on()
    {
        CharacterSelection.characerNo = 1;
        Garage g = Build();
        Vector3 before = g.Attachments[2].transform.position;
        // No frame runs between the move and the check, so the crown has to follow through the
        // parent link itself, not through a per-frame update.
        g.Changer.head[1].position += new Vector3(0f, 0.25f, 0f);
        Assert.True(Vector3.Distance(before + new Vector3(0f, 0.25f, 0f), g.Attachments[2].transform.position) < 1e-4f);
    }

    /// <summary>
    /// With three models the valid numbers are 0 to 2: 3 is the first past the end, 17 is far past
    /// it and -1 lies below.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(-1)]
    public void A_robot_index_outside_the_models_shows_robot_zero_with_one_log_line(int robot)
    {
        CharacterSelection.characerNo = robot;
        Garage g = Build();
        Assert.True(g.Changer.playerParent[0].activeSelf);
        Assert.True(g.Changer.playerMesh[0].activeSelf);
        Assert.False(g.Changer.playerParent[1].activeSelf);
        Assert.Same(g.Changer.righthand[0], g.Attachments[0].transform.parent);
        Assert.Equal(0, g.Changer.shownRobot);
        Assert.Equal(1, Log.Count("does not exist"));
    }

    [Fact]
    public void An_empty_attachment_list_is_fine_and_a_later_selection_changes_nothing()
    {
        CharacterSelection.characerNo = 0;
        Garage g = Build(withHeadObjects: false);
        Assert.Null(g.Attachments[2].transform.parent);
        Assert.Equal(0, g.Changer.head[0].childCount);
        // The frames give the changer a chance to react to the new number; robot 0 staying visible
        // shows that the choice is made at start-up.
        CharacterSelection.characerNo = 2;
        Host.RunFrames(3);
        Assert.True(g.Changer.playerParent[0].activeSelf);
        Assert.False(g.Changer.playerParent[2].activeSelf);
    }
}
