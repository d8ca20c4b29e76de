using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Storage;
using Xunit;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// The gang boss of the finale: bigger and tougher than its flock, and its ground slam is seen coming (it stops, a red
/// ring spreads under it) for long enough to step out of; a robot still inside the ring when it comes down is hurt, one
/// that left is not, and a boss that is down slams no more.
/// </summary>
public class BossSlamTests : GameTestBase
{
    private const int Finale = 11;

    private (EnemyHandler boss, BossSlam slam, Transform robot) Meet()
    {
        ModeSelection.modeNumber = 0;
        PlayerPrefs.SetInt(PlayerPrefManager.CurrentLevel, Finale);
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        GameManager.instance!.OnMissionOk();
        Host.RunFrames(2);
        Objective[] objectives = UIManager.instance!.levels[Finale].objectives;
        Objective fight = Array.Find(objectives, o => o.GetComponentInChildren<BossSlam>(includeInactive: true) is not null)!;
        fight.gameObject.SetActive(true);
        Host.RunFrames(2);
        EnemyHandler boss = fight.GetComponentInChildren<EnemyHandler>()!;
        BossSlam slam = boss.GetComponent<BossSlam>()!;
        Transform robot = PlayerTransformation.instance!.Player[PlayerTransformation.WalkSlot].transform;
        robot.position = boss.transform.position + new Vector3(0f, 0.2f, 4f);
        return (boss, slam, robot);
    }

    [Fact]
    public void The_boss_is_a_bigger_tougher_rooster()
    {
        var (boss, _, _) = Meet();
        GameObject rooster = ActorsEnemies.CreateRoosterTemplate(ActorsArmory.Create());
        Assert.True(boss.MaxHealth >= 5f * rooster.GetComponent<AIDamage>()!.MaxHealth);
        Assert.True(boss.transform.lossyScale.X > 1.8f);
        Assert.Equal(AIType.LevelRooster, boss.type);
    }

    [Fact]
    public void The_slam_is_telegraphed_long_enough_to_step_out_and_hurts_only_who_stays_inside()
    {
        var (boss, slam, robot) = Meet();
        HealthManager health = HealthManager.instance!;
        health.maxHealth = health.hp = 1000f;
        Assert.True(Host.RunUntil(() => slam.charging, 12f), "the boss winds up a slam with the robot near");
        Assert.True(slam.ring!.gameObject.activeInHierarchy, "the red ring shows while it winds up");
        Assert.False(slam.brain!.enabled, "its ordinary blows rest meanwhile");
        // Stay inside: the slam comes down on the robot.
        float before = health.hp;
        Assert.True(Host.RunUntil(() => slam.slams == 1, slam.windUp + 0.5f));
        Assert.True(before - health.hp >= slam.damage - 0.01f, $"inside the ring: {before - health.hp} taken");
        Assert.False(slam.ring.gameObject.activeInHierarchy);
        Assert.True(slam.brain.enabled);

        // Next time, out of the ring while it grows (half the wind-up is time enough to walk out): nothing taken by it.
        Assert.True(Host.RunUntil(() => slam.charging, slam.cooldown + 2f), "it rests, then winds up again");
        Host.RunSeconds(slam.windUp * 0.4f);
        robot.position = boss.transform.position + new Vector3(0f, 0.2f, slam.radius + 3f);
        before = health.hp;
        Assert.True(Host.RunUntil(() => slam.slams == 2, slam.windUp));
        Assert.Equal(before, health.hp);

        // Down, it slams no more.
        boss.Damage(100000f);
        robot.position = boss.transform.position + new Vector3(0f, 0.2f, 3f);
        Host.RunSeconds(slam.cooldown + 2f);
        Assert.False(slam.charging);
        Assert.Equal(2, slam.slams);
    }
}
