/*
 * Checks what happens when the robot touches a pick-up: healing, sounds, the health bar and the
 * pick-up's removal. Play puts a trigger volume at X 10, away from the robot, with separate clips
 * for taken and refused, and Touch moves the robot onto it. The tests count plays of those clips
 * to tell a pick-up that was taken from one that was refused or ignored.
 */
using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class PickupItemTests : LevelTestBase
{
    private PickupItem _pickup = null!;
    private BoxCollider _volume = null!;

    private void Play(PickupType type = PickupType.health, bool withController = true)
    {
        BuildFreeMode(LevelScene.Records((100, 5)), configure: s =>
        {
            var go = new GameObject("Health Pick-up");
            go.transform.position = new Vector3(10f, 0f, 0f);
            go.AddComponent<AudioSource>();
            _volume = go.AddComponent<BoxCollider>();
            _volume.isTrigger = true;
            _volume.size = new Vector3(2f, 2f, 2f);
            _pickup = go.AddComponent<PickupItem>();
            _pickup.type = type;
            _pickup.pickupClip = LevelScene.Tone("taken", 0.2f);
            _pickup.unavailableClip = LevelScene.Tone("refused", 0.2f);
            // Removed while the level is still being set up, so the pick-up has no controller from
            // the first frame; the objective is then not accepted either.
            if (!withController) EngineObject.Destroy(s.Gm.gameObject);
        });
        Host.RunFrames(1);
        if (withController) Scene.Gm.OnObjectiveOK();
    }

    private void Touch()
    {
        Scene.Robot.transform.position = _pickup.transform.position;
        Host.RunSeconds(0.1f);
    }

    [Theory]
    // health before, health after, taken
    [InlineData(90f, 100f, true)]
    [InlineData(50f, 65f, true)]
    [InlineData(99.5f, 100f, true)]
    [InlineData(100f, 100f, false)]
    public void A_health_pick_up_heals_fifteen_up_to_full_and_at_full_health_stays(float before, float after, bool taken)
    {
        Play();
        Scene.Health.hp = before;
        // Healing adds 15 and stops at 100: 50 becomes 65, while 90 and 99.5 both end at 100.
        Touch();

        Assert.Equal(after, Scene.Health.hp);
        Assert.Equal(after / 100f, Scene.Ui.healthFill.fillAmount, 4);
        Assert.Equal(taken ? 1 : 0, Plays("taken"));
        Assert.Equal(taken ? 0 : 1, Plays("refused"));
        Assert.Equal(!taken, _volume.enabled);
        // A taken pick-up outlives the touch for a moment, so its removal is checked only after
        // this further wait, whereas its collider must be off at once.
        Host.RunSeconds(0.2f);
        Assert.Equal(!taken, _pickup.gameObject.IsAlive);
    }

    [Fact]
    public void A_taken_pick_up_heals_once_although_it_lingers_for_a_moment()
    {
        Play();
        Scene.Health.hp = 40f;
        Touch();
        // Out and back in before it is gone.
        Scene.Robot.transform.position = new Vector3(-20f, 0f, 0f);
        Host.RunFrames(2);
        Scene.Robot.transform.position = _pickup.transform.position;
        Host.RunFrames(4);
        // One heal gives 40 + 15 = 55; a second one on re-entry would show 70.
        Assert.Equal(55f, Scene.Health.hp);
    }

    public enum Case { Coin, Diamond, NotPlayer, NoController }

    [Theory]
    [InlineData(Case.Coin)]
    [InlineData(Case.Diamond)]
    [InlineData(Case.NotPlayer)]
    [InlineData(Case.NoController)]
    public void Pick_ups_ignore_other_kinds_other_bodies_and_levels_without_a_controller(Case c)
    {
        Play(c switch { Case.Coin => PickupType.coin, Case.Diamond => PickupType.diamond, _ => PickupType.health },
            withController: c != Case.NoController);
        Scene.Health.hp = 50f;
        if (c == Case.NotPlayer) Scene.Robot.tag = "Untagged";
        // Makes sure the robot is active, so that a missing heal cannot come from a robot that was
        // switched off.
        Scene.Robot.SetActive(true);
        Touch();

        Assert.Equal(50f, Scene.Health.hp);
        // Neither clip may play: being ignored differs from being refused at full health, which
        // does sound.
        Assert.Equal(0, Plays("taken") + Plays("refused"));
        Assert.True(_volume.enabled);
        Assert.True(_pickup.gameObject.IsAlive);
    }
}
