/*
 * Plays levels in a headless host to check when an objective completes and what follows from it.
 * Most tests go through PlayFirst, which builds a level around one objective, waits out the
 * opening fade and confirms the mission. They then drive the objective by reporting destroyed
 * items, walking the robot into its volume or letting a cut-scene run. Results are read from the
 * objective's own flags and from the state of the HUD and game manager, where currentObjective
 * moves from 0 to 1 when the first objective gives way to the second.
 */
using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class ObjectiveTests : LevelTestBase
{
    /// <summary>Builds a level whose first objective is the one under test and plays up to its start.</summary>
    private Objective PlayFirst(Func<Levelinfo, Objective> make, bool withSecond = true, bool confirm = true)
    {
        // The second objective gives the level somewhere to go: completing the first then advances
        // currentObjective instead of ending the level.
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            make(level);
            if (withSecond) LevelBuilder.AddTriggerObjective(level, "Then here", new Vector3(0, 0, 60), Vector3.One);
            return new[] { level };
        });
        // The order matters: one frame starts the level, the 2.5 s fade brings the objective up,
        // and then the mission is confirmed. A cut-scene is left unconfirmed, so on return no
        // frame has run since the fade wait, which the timing tests count on.
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        if (confirm && Scene.Objective(0, 0).type != ObjectiveType.Cutscene) Scene.Gm.OnMissionOk();
        return Scene.Objective(0, 0);
    }

    /// <summary>
    /// Completion is decided when a report arrives, not by comparing counts beforehand. A target of
    /// 0 therefore stays open with no reports and completes on the first one, just as a target of 1
    /// does.
    /// </summary>
    [Theory]
    // items to destroy, reports, completed
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    public void A_destroy_objective_completes_on_the_report_that_reaches_its_target(int target, int reports, bool completed)
    {
        Objective o = PlayFirst(l => LevelBuilder.AddDestroyObjective(l, "Smash", target));
        // Half a second without reports shows that time alone completes nothing, which matters
        // most for the target of 0.
        Host.RunSeconds(0.5f);
        Assert.False(o.isCompleted);
        for (int i = 0; i < reports; i++) o.CheckObjectiveComplete();

        Assert.Equal(completed, o.isCompleted);
        Assert.Equal(!completed, o.gameObject.activeSelf);
        Assert.Equal(completed ? 1 : 0, Scene.Ui.currentObjective);
    }

    [Fact]
    public void Reports_past_the_target_in_one_go_do_not_skip_the_next_objective()
    {
        Objective o = PlayFirst(l => LevelBuilder.AddDestroyObjective(l, "Smash", 2));
        // The target is 2, so the third and fourth calls reach an objective that is already
        // complete. Were they counted again, currentObjective would move past 1 and the level
        // could end.
        for (int i = 0; i < 4; i++) o.CheckObjectiveComplete();
        Assert.Equal(1, Scene.Ui.currentObjective);
        Assert.False(Scene.Gm.gameOver);
        Host.RunSeconds(FadeSeconds);
        Assert.True(Scene.Ui.missionCanvas.activeSelf);
        Assert.Equal(1, Scene.Ui.currentObjective);
        // Checking the first letter is enough to tell "Then here" from "Smash", and it holds even
        // if the text is still being typed out.
        Assert.StartsWith("T", Scene.Ui.missionText.text);
        Assert.False(Scene.Objective(0, 1).isCompleted);
    }

    [Theory]
    [InlineData(ObjectiveType.Trigger)]
    [InlineData(ObjectiveType.Cutscene)]
    public void A_destroyed_item_reported_to_another_kind_of_objective_changes_nothing(ObjectiveType kind)
    {
        // The 30 s timeline keeps the cut-scene from finishing by itself while the reports are
        // made.
        Objective o = PlayFirst(l => kind == ObjectiveType.Trigger
            ? LevelBuilder.AddTriggerObjective(l, "Go", new Vector3(0, 0, 30), Vector3.One)
            : LevelBuilder.AddCutsceneObjective(l, 30.0));
        for (int i = 0; i < 5; i++) o.CheckObjectiveComplete();
        Assert.False(o.isCompleted);
        Assert.True(o.gameObject.activeSelf);
        Assert.Equal(0, Scene.Ui.currentObjective);
    }

    /// <summary>
    /// The wait is the timeline length minus 2 s, so 10 s gives 8 s and 2.5 s gives 0.5 s. At 2 s
    /// or less nothing is left to wait for, and -1 selects the next-frame branch.
    /// </summary>
    [Theory]
    // timeline seconds, seconds until completion (-1: the next frame)
    [InlineData(10.0, 8f)]
    [InlineData(4.0, 2f)]
    [InlineData(2.5, 0.5f)]
    [InlineData(2.0, -1f)]
    [InlineData(1.0, -1f)]
    [InlineData(0.0, -1f)]
    public void A_cutscene_completes_two_seconds_before_its_timeline_ends_and_a_short_one_on_the_next_frame(double length, float after)
    {
        Objective o = PlayFirst(l => LevelBuilder.AddCutsceneObjective(l, length));
        Assert.True(o.gameObject.activeSelf);
        Assert.False(Scene.Ui.generalCanvas.activeSelf);

        if (after < 0f)
        {
            Assert.False(o.isCompleted);
            Host.RunFrames(1);
            Assert.True(o.isCompleted);
        }
        else
        {
            // Stopping one frame short and then running a single frame pins completion to that
            // exact frame; finishing early or late fails the test.
            Host.RunSeconds(after - Host.FrameTime);
            Assert.False(o.isCompleted);
            Assert.False(Scene.Ui.generalCanvas.activeSelf);
            Host.RunFrames(1);
            Assert.True(o.isCompleted);
        }
        Assert.True(Scene.Ui.generalCanvas.activeSelf);
        Assert.False(o.gameObject.activeSelf);
        Assert.Equal(1, Scene.Ui.currentObjective);
    }

    [Fact]
    public void A_paused_cutscene_waits_in_game_time()
    {
        // A 3 s timeline leaves a 1 s wait. The 3 s spent paused would more than cover it if the
        // pause did not stop the count, and 1.05 s after resuming covers it with a small margin.
        Objective o = PlayFirst(l => LevelBuilder.AddCutsceneObjective(l, 3.0));
        Scene.Gm.Pause();
        Host.RunSeconds(3f);
        Assert.False(o.isCompleted);
        Scene.Gm.Resume();
        Host.RunSeconds(1.05f);
        Assert.True(o.isCompleted);
    }

    [Fact]
    public void Completing_the_last_objective_starts_the_completion_before_its_own_listeners_run()
    {
        // Nullable so that a listener that never ran leaves null, which fails Assert.True just as
        // false would.
        bool? endedWhenCalled = null;
        var order = new List<string>();
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            Objective last = LevelBuilder.AddDestroyObjective(level, "Smash", 1);
            // The objective is the level's last, so completing it ends the level. The listener
            // samples gameOver while it is being called, which proves the order; reading it
            // afterwards could not.
            last.OnObjectiveComplete.AddPersistentListener(() =>
            {
                endedWhenCalled = GameManager.instance!.gameOver;
                order.Add("first");
            });
            last.OnObjectiveComplete.AddPersistentListener(() => order.Add("second"));
            return new[] { level };
        });
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();
        Scene.Objective(0, 0).CheckObjectiveComplete();

        Assert.True(endedWhenCalled);
        Assert.Equal(new[] { "first", "second" }, order);
        Assert.True(Scene.Ui.fadeImg.gameObject.activeSelf);
    }

    [Fact]
    public void Only_a_body_tagged_Player_reaches_a_trigger_objective()
    {
        Objective o = PlayFirst(l => LevelBuilder.AddTriggerObjective(l, "Go", new Vector3(0, 0, 30), new Vector3(4, 4, 4)));
        // The stranger has a kinematic body and a box collider like the robot's but lacks the
        // Player tag, so the tag is what decides the outcome.
        GameObject stranger = Host.Build(() =>
        {
            var go = new GameObject("Stranger");
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<BoxCollider>();
            return go;
        });
        stranger.transform.position = o.transform.position;
        Host.RunSeconds(0.2f);
        Assert.False(o.isCompleted);

        WalkInto(o);
        Assert.True(o.isCompleted);
        Assert.False(o.gameObject.activeSelf);
        // A single play also shows that the stranger's visit did not sound the pick-up clip.
        Assert.Equal(1, Plays("pickup"));
    }

    [Theory]
    // rescue, pick-up
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Reaching_a_rescue_or_pick_up_objective_frees_the_captive_and_reveals_the_pick_up(bool rescue, bool pickUp)
    {
        // Assigned inside the build callback and read after PlayFirst returns, since the level is
        // created during that call.
        GameObject captive = null!, reward = null!;
        Objective o = PlayFirst(l =>
        {
            Objective t = LevelBuilder.AddTriggerObjective(l, "Free him", new Vector3(0, 0, 30), new Vector3(4, 4, 4));
            t.isRescue = rescue;
            t.isPickUp = pickUp;
            captive = new GameObject("Captive", t.transform);
            t.rescueObj = captive;
            reward = new GameObject("Health Crate");
            reward.SetActive(false);
            t.pickUp = reward;
            return t;
        });
        Assert.True(captive.activeSelf);

        WalkInto(o);
        // The captive is a child of the objective, which is switched off on completion. activeSelf
        // reads the captive's own flag, so the result does not depend on its parent.
        Assert.Equal(!rescue, captive.activeSelf);
        Assert.Equal(rescue, Scene.Ui.rescuedObj.activeSelf);
        Assert.Equal(pickUp, reward.activeSelf);
    }

    [Fact]
    public void A_cutscene_objective_without_a_timeline_player_completes_on_the_next_frame_with_one_log_line()
    {
        Objective o = PlayFirst(l =>
        {
            // AddObjective is called directly with the Cutscene type, which leaves the objective
            // without a timeline. It must still complete, or the level would be stuck on it, and
            // the problem must be logged exactly once.
            Objective c = LevelBuilder.AddObjective(l, "Broken", ObjectiveType.Cutscene, "");
            return c;
        });
        Host.RunFrames(1);
        Assert.True(o.isCompleted);
        Assert.Equal(1, Log.Count("without a timeline player"));
    }
}
