using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Hud;
using Crowbot.Game.Level;
using Crowbot.Game.Tests.Enemies;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// A lost level and the try after it: the failed screen says what beat the player (from what the killing hurt
/// came from, whatever hurt them before), and a restarted level shows a briefing read before whole, offering to skip it.
/// </summary>
public class SecondTryTests : EnemyTestBase
{
    public SecondTryTests() : base(StepFrame)
    {
    }

    private static Text Child(GameObject panel, string name) => panel.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.name == name);

    [Theory]
    [InlineData("rooster", "Knocked out by the roosters")]
    [InlineData("thug", "Clubbed down by a thug")]
    [InlineData("ram", "Run over by a gang car")]
    [InlineData("round", "Shot down by a gunner")]
    [InlineData("river", "Fell in the river")]
    [InlineData("hazard", "Your robot ran out of health")]
    public void The_failed_screen_says_what_gave_the_killing_hurt(string source, string says)
    {
        LevelScene s = FreeMode(configure: sc => FailedScreen.Dress(sc.Ui));
        GameObject robot = Robot(new Vector3(0f, 0f, 40f));
        // Hurt first by a rooster's blow (unless the rooster itself is the test), then finished by the source.
        if (source != "rooster")
        {
            PlayerHarm.Hurt(30f, showBlood: true, DefeatCause.Roosters);
            Assert.Equal(DefeatCause.Roosters, s.Health.lastCause);
        }
        var go = new GameObject("Source");
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f);
        switch (source)
        {
            case "rooster": go.AddComponent<TriggerDamage>().cause = DefeatCause.Roosters; break;
            case "thug": go.AddComponent<TriggerDamage>().cause = DefeatCause.Thugs; break;
            case "ram": go.AddComponent<TriggerDamage>().cause = DefeatCause.Cars; break;
            case "round": go.AddComponent<BulletDamage>().bulletDamage = 500f; break;
            case "river": go.AddComponent<WaterMover>(); break;
            default: go.AddComponent<DamageToPlayer>().damageAmount = 500f; break;
        }
        if (go.GetComponent<TriggerDamage>() is { } t) t.damageAmount = 500f;
        Host.RunFrames(2);
        robot.transform.position = Vector3.Zero;
        Assert.True(Host.RunUntil(() => s.Ui.failedPanel.activeSelf, 4f), "the failed screen shows");
        Assert.Equal(says, Child(s.Ui.failedPanel, "Cause").text);
        Assert.False(string.IsNullOrEmpty(Child(s.Ui.failedPanel, "Tip").text));
    }

    [Fact]
    public void A_restarted_level_shows_a_briefing_read_before_whole_with_an_offer_to_skip_and_types_the_others()
    {
        Levelinfo[] Levels()
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            LevelBuilder.AddTriggerObjective(level, "Reach the tower by the river", new Vector3(0f, 0f, 25f), new Vector3(4f, 4f, 4f));
            LevelBuilder.AddTriggerObjective(level, "Now the bridge", new Vector3(0f, 0f, 60f), new Vector3(4f, 4f, 4f));
            return new[] { level };
        }

        // First try: the briefing types out and carries no offer; it is confirmed, and the level is lost later.
        BuildLevelMode(Levels);
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, 3f));
        Host.RunFrames(2);
        Assert.InRange(Scene.Ui.missionText.text.Length, 0, 3);
        Assert.False(Scene.Ui.readBeforeHint.activeSelf);
        Scene.Gm.OnMissionOk();

        // The try after: the same level built again, as the restart's scene load does.
        ReplaceScene();
        BuildLevelMode(Levels);
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, 3f));
        Assert.Equal("Reach the tower by the river", Scene.Ui.missionText.text);
        Assert.True(Scene.Ui.readBeforeHint.activeInHierarchy);
        int clicks = Plays("typer");
        Host.RunSeconds(0.5f);
        Assert.Equal(clicks, Plays("typer"));

        // The next objective's briefing was never read: it types, without the offer.
        Scene.Gm.OnMissionOk();
        WalkInto(Scene.Objective(0, 0));
        Assert.True(Host.RunUntil(() => Scene.Ui.missionCanvas.activeSelf, 3f));
        Host.RunFrames(2);
        Assert.False(Scene.Ui.readBeforeHint.activeSelf);
        Assert.InRange(Scene.Ui.missionText.text.Length, 0, 3);
    }

    private void ReplaceScene()
    {
        // A new scene replaces the old one's controllers; the run's memory of read briefings stays.
        foreach (GameObject root in SceneManager.activeScene.GetRootGameObjects()) EngineObject.Destroy(root);
        Host.RunFrames(1);
        GameManager.instance = null;
        UIManager.instance = null;
    }
}
