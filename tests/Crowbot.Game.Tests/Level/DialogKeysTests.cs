/*
 * Drives a built level with scripted key and pad presses, then checks which panel is showing,
 * which button is selected and whether time is running. The helpers bring a scene to a known
 * state: StartFreePlay to play under way, ToMissionDialog to an open briefing or, given a
 * cut-scene length, to the first frame of the level. From there a test sends input through Tap or
 * TapPad, which also step the host, and reads Scene.Ui, the selection and Time. Results depend on
 * how many frames have run, so input, frames and assertions must keep their order.
 */
using Crowbot.Game.Controls;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Level;

/// <summary>
/// The level's panels from the keyboard and the pad: each opens with its default button chosen, Enter or A presses
/// it, Escape pauses or steps back; leaving a level in play asks first; and Escape pauses over a typing briefing or a
/// cut-scene, with the world, the typing and the cut-scene's clock standing still until the player resumes.
/// </summary>
public class DialogKeysTests : LevelTestBase
{

    /// <summary>
    /// Looked up on each use, so it follows the world the host holds at that moment.
    /// </summary>
    private ScriptedInputBackend Keys => Host.World.GetSystem<InputSystem>().Scripted;

    /// <summary>
    /// Null when nothing is selected, so a comparison with a button name fails as an assertion
    /// instead of throwing.
    /// </summary>
    private string? Selected => Host.World.GetSystem<EventSystem>().selected?.gameObject.name;

    /// <summary>
    /// Runs three frames after the key so that the panels and the selection have reacted before the
    /// caller asserts; with no frame run, the caller would read the state from before the press.
    /// </summary>
    private void Tap(Key key)
    {
        Keys.Tap(key);
        Host.RunFrames(3);
    }

    /// <summary>
    /// The pad must be connected first. The button is held for two frames and then released, so a
    /// second call with the same button counts as a new press, which the double North press below
    /// relies on.
    /// </summary>
    private void TapPad(GamepadButton b)
    {
        Keys.PressGamepad(b);
        Host.RunFrames(2);
        Keys.ReleaseGamepad(b);
        Host.RunFrames(3);
    }

    /// <summary>
    /// Handed to the builders as their configure step. A test that presses Escape needs it in its
    /// build; the goal-panel case in free mode does without, as it sends only Enter or A.
    /// </summary>
    private void PauseKeyEverywhere(LevelScene s) => s.Gm.gameObject.AddComponent<DialogPause>();

    /// <summary>
    /// Enter dismisses the goal panel, and the startSpawning check proves that play has begun, so a
    /// later failure in a test cannot come from a level that never started.
    /// </summary>
    private void StartFreePlay()
    {
        BuildFreeMode(LevelScene.Records((100, 5)), configure: PauseKeyEverywhere);
        Host.RunFrames(2);
        Tap(Key.Enter);
        Assert.True(Scene.Ui.startSpawning);
    }

    /// <summary>
    /// With the default of 0 the level holds only the trigger and the method returns with its
    /// briefing open. With a length above 0 it returns after one frame, and the caller has to wait
    /// for the cut-scene itself.
    /// </summary>
    private void ToMissionDialog(double cutscene = 0)
    {
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            // Added before the trigger, so the cut-scene becomes objective 0 and the trigger moves
            // to 1; Scene.Objective(0, 0) therefore means the cut-scene in that test and the
            // trigger in the others.
            if (cutscene > 0) LevelBuilder.AddCutsceneObjective(level, cutscene);
            // The statement is 43 characters long, so its typing is still under way when a test
            // presses a key a few frames after the briefing opens.
            LevelBuilder.AddTriggerObjective(level, "Reach the roof of the tallest tower in town", new System.Numerics.Vector3(0, 0, 40),
                System.Numerics.Vector3.One);
            return new[] { level };
        }, configure: PauseKeyEverywhere);
        Host.RunFrames(1);
        if (cutscene > 0) return;
        // The briefing appears only after the opening fade, hence the wait of the fade plus half a
        // second; the two frames after it let the default button become selected.
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, FadeSeconds + 0.5f));
        Host.RunFrames(2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void The_goal_panel_and_the_briefing_open_with_ok_chosen_and_enter_or_a_starts_play(bool freeMode, bool pad)
    {
        if (freeMode)
        {
            BuildFreeMode(LevelScene.Records((100, 5)));
            Host.RunFrames(2);
        }
        else ToMissionDialog();
        GameObject panel = freeMode ? Scene.Ui.objectivePanel : Scene.Ui.missionCanvas;
        Assert.Equal(LevelBuilder.OkButton, Selected);
        // The name alone would not tell which panel the OK button belongs to, so its parent must
        // be the very panel that opened.
        Assert.Same(panel, Host.World.GetSystem<EventSystem>().selected!.transform.parent!.gameObject);

        if (pad)
        {
            Keys.ConnectGamepad();
            TapPad(GamepadButton.South);
        }
        else Tap(Key.Enter);

        Assert.False(panel.activeSelf);
        Assert.True(Scene.Forms.playercontrols[0].activeSelf);
        // Closing the briefing is what switches the objective on; free mode has no such objective
        // to look at.
        if (!freeMode) Assert.True(Scene.Objective(0, 0).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void The_pause_screen_opens_on_resume_and_both_enter_and_escape_resume(Key key)
    {
        StartFreePlay();
        Tap(Key.Escape);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(LevelBuilder.ResumeButton, Selected);

        // Enter presses the selected resume button while Escape acts as the pause key again, and
        // both must leave the same state: screen closed, time scale back at 1, controls on.
        Tap(key);

        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Scene.Forms.playercontrols[0].activeSelf);
    }

    [Theory]
    [InlineData(Key.R, LevelBuilder.RestartQuestion, LevelBuilder.ConfirmRestartButton)]
    [InlineData(Key.H, LevelBuilder.HomeQuestion, LevelBuilder.ConfirmHomeButton)]
    public void Restart_and_home_ask_before_leaving_a_level_in_play_and_enter_or_escape_stay(Key key, string question, string confirm)
    {
        StartFreePlay();
        Tap(Key.Escape);
        GameObject panel = Scene.Ui.pauseScreen.transform.Find(question)!.gameObject;

        // Enter on the chosen STAY, then Escape: each closes the question and leaves the level paused.
        foreach (Key answer in new[] { Key.Enter, Key.Escape })
        {
            // The question has closed after the first answer, so the second round also proves that
            // it can be opened again and starts on STAY once more.
            Tap(key);
            Assert.True(panel.activeSelf, question + " opens");
            Assert.Equal(LevelBuilder.StayButton, Selected);
            Assert.False(Scene.Ui.loadingPanel.activeSelf, "nothing is left before the answer");
            Tap(answer);
            Assert.False(panel.activeSelf);
            Assert.True(Scene.Ui.pauseScreen.activeSelf, "still paused after " + answer);
            // A time scale of 0 shows that closing the question did not resume the level behind
            // the pause screen.
            Assert.Equal(0f, Time.timeScale);
            Assert.False(Scene.Ui.loadingPanel.activeSelf);
        }

        // The same key twice, or the question's own button, leaves.
        Tap(key);
        Assert.True(panel.activeSelf);
        // The first button found under the panel is the confirming one, although STAY is the one
        // selected on opening; the second press of the key therefore does what that button stands
        // for, not what Enter would do.
        Assert.Equal(confirm, panel.GetComponentInChildren<Button>()!.gameObject.name);
        Tap(key);
        Assert.True(Scene.Ui.loadingPanel.activeSelf, "the level is left through the loading screen");
    }

    [Fact]
    public void A_question_is_answered_with_the_pad_and_pausing_again_starts_without_it()
    {
        StartFreePlay();
        Keys.ConnectGamepad();
        Host.RunFrames(1);
        TapPad(GamepadButton.Start);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        GameObject home = Scene.Ui.pauseScreen.transform.Find(LevelBuilder.HomeQuestion)!.gameObject;

        TapPad(GamepadButton.North);
        Assert.True(home.activeSelf);
        // Start belongs to the pause screen under the question, which rests; B says stay.
        TapPad(GamepadButton.Start);
        Assert.True(home.activeSelf);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        TapPad(GamepadButton.East);
        Assert.False(home.activeSelf);
        Assert.Equal(LevelBuilder.ResumeButton, Selected);

        // With the question gone, Start reaches the pause screen again and resumes; the next Start
        // pauses anew, and the question must not reappear with it.
        TapPad(GamepadButton.Start);
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        TapPad(GamepadButton.Start);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.False(home.activeSelf);
        TapPad(GamepadButton.North);
        TapPad(GamepadButton.North);
        Assert.True(Scene.Ui.loadingPanel.activeSelf);
    }

    [Fact]
    public void The_end_screens_open_on_their_way_on_and_enter_takes_it_without_a_question()
    {
        // Two records are needed so that a next level exists after the first; the 100 points added
        // below meet the first record's goal.
        BuildFreeMode(LevelScene.Records((100, 5), (200, 5)), configure: PauseKeyEverywhere);
        Host.RunFrames(2);
        Tap(Key.Enter);
        Scene.Gm.AddPoints(100, 1);
        Scene.Gm.CheckGameOver();
        Assert.True(Host.RunUntil(() => Scene.Ui.completePanel.activeSelf, 4f));
        Host.RunFrames(2);
        Assert.Equal(LevelBuilder.NextButton, Selected);
        Tap(Key.Enter);
        Assert.True(Scene.Ui.loadingPanel.activeSelf);
    }

    [Fact]
    public void The_failed_screen_opens_on_restart_and_escape_does_nothing_there()
    {
        StartFreePlay();
        // The damage is set far too high to survive, and the wait of up to 6 seconds leaves room
        // for the failed screen to come up.
        Scene.Health.UpdateHealth(1000f, HealthMode.subtract);
        Assert.True(Host.RunUntil(() => Scene.Ui.failedPanel.activeSelf, 6f));
        Host.RunFrames(2);
        Assert.Equal(LevelBuilder.RestartButton, Selected);
        Tap(Key.Escape);
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.False(Scene.Ui.loadingPanel.activeSelf);
        // Escape must have left the selection alone, since A now has to press the restart button
        // that was selected before it.
        Keys.ConnectGamepad();
        TapPad(GamepadButton.South);
        Assert.True(Scene.Ui.loadingPanel.activeSelf);
    }

    [Fact]
    public void Escape_over_a_typing_briefing_stops_the_typing_and_the_clock_and_resuming_brings_back_the_briefing_alone()
    {
        ToMissionDialog();
        int typed = Scene.Ui.missionText.text.Length;
        // At least one character shows that typing has begun, and at most 10 of the 43 that it is
        // far from done, so a later standstill cannot be mistaken for a finished text.
        Assert.InRange(typed, 1, 10);

        Tap(Key.Escape);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Taken after the pause and not from the earlier count, because characters may still be
        // typed in the frames before the pause takes hold.
        int frozen = Scene.Ui.missionText.text.Length;
        float clock = Time.time;
        Host.RunSeconds(1f);
        Assert.Equal(frozen, Scene.Ui.missionText.text.Length);
        Assert.Equal(clock, Time.time);
        // Enter answers the pause screen, not the briefing behind it.
        Tap(Key.Enter);
        Assert.False(Scene.Ui.pauseScreen.activeSelf);
        Assert.True(Scene.Ui.missionCanvas.activeSelf);
        // An inactive objective proves that the Enter which resumed the level did not also press
        // the briefing's OK.
        Assert.False(Scene.Objective(0, 0).gameObject.activeSelf);
        for (int i = 0; i < 6; i++) Assert.False(Scene.Forms.playercontrols[i].activeSelf, "no controls over the briefing");
        Assert.Equal(LevelBuilder.OkButton, Selected);

        Host.RunSeconds(0.5f);
        Assert.True(Scene.Ui.missionText.text.Length > frozen, "the typing goes on");
        Tap(Key.Enter);
        Assert.True(Scene.Objective(0, 0).gameObject.activeSelf);
        Assert.True(Scene.Forms.playercontrols[0].activeSelf);
    }

    [Fact]
    public void Escape_in_a_cut_scene_holds_the_cut_scene_and_resuming_plays_it_to_its_end_without_controls()
    {
        ToMissionDialog(cutscene: 3.0);
        // The cut-scene starts only when its objective is switched on after the fade; half a
        // second of it is then played, so the pause falls in its middle.
        Assert.True(Host.RunUntil(() => Scene.Objective(0, 0).gameObject.activeSelf, FadeSeconds + 0.5f));
        Host.RunSeconds(0.5f);

        Tap(Key.Escape);
        Assert.True(Scene.Ui.pauseScreen.activeSelf);
        // Five seconds is longer than the whole 3-second cut-scene, so it would have ended here if
        // its clock ran on during the pause.
        Host.RunSeconds(5f);
        Assert.True(Scene.Objective(0, 0).gameObject.activeSelf, "the cut-scene waits while paused");
        Assert.False(Scene.Ui.missionCanvas.activeSelf);

        Tap(Key.Escape);
        for (int i = 0; i < 6; i++) Assert.False(Scene.Forms.playercontrols[i].activeSelf);
        // About 2.5 seconds of the cut-scene remain, so 6 seconds are enough for it to end and for
        // the trigger's briefing to open.
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, 6f), "the briefing after the cut-scene comes");
    }
}
