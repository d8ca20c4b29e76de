using System.Numerics;
using Crowbot.Game.Actors;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Tests.Level;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Actors;

/// <summary>
/// The population puts away the people it made (knocked out, or cleared far from the player) and brings them back
/// as new people: a reused person must be indistinguishable from one just copied from its template.
/// </summary>
public class PersonPoolTests : ActorsTestBase
{
    private LevelScene _scene = null!;
    private ActorsWalkingRobot _robot = null!;
    private GameObject[] _templates = null!;
    private AIContoller _population = null!;

    private void Street(Vector3 robotAt)
    {
        ModeSelection.modeNumber = 1;
        WalkableGround();
        _scene = LevelScene.Build(Host, LevelScene.Records((100000, 50)), () => LevelScene.SimpleLevels(1), withAudio: false, configure: s =>
        {
            _robot = ActorsPlayer.CreateWalkingRobot(robotAt, Quaternion.Identity);
            s.Forms.Player[0] = _robot.root;
            s.Forms.playerCam[0] = _robot.cameraObject;
        });
        _templates = ActorsPeople.CreateTemplates(ActorsArmory.Create());
        _population = EnemyBuilder.CreatePopulation(_templates, 10);
        Host.RunFrames(3);
    }

    private Vector3 RobotAt => _robot.root.transform.position;

    /// <summary>What a person shows of its state: what a fresh copy and a reused one must agree on.</summary>
    private static (float health, bool dead, float speed, bool fleeing, bool active, bool bodyOn, bool agentOn, int flinches) Look(GameObject p)
    {
        EnemyHandler h = p.GetComponent<EnemyHandler>()!;
        NavMeshAgent agent = p.GetComponent<NavMeshAgent>()!;
        Renderer body = p.GetComponent<DestroyGameObject>()!.myBody!;
        return (h.currentHealth, h.isDead, agent.speed, p.GetComponent<TownsfolkWander>()!.isFleeing, p.activeInHierarchy,
            body.enabled && body.gameObject.activeInHierarchy, agent.isActiveAndEnabled, p.GetComponent<EnemyFlinch>()!.flinches);
    }

    private static string State(GameObject p)
    {
        AnimatorStateInfo info = p.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        foreach (string s in new[] { "Idle", "Walk", "Run", PersonAnimations.DamageState })
        {
            if (info.IsName(s)) return s;
        }
        return "?";
    }

    private void KnockOut(GameObject person)
    {
        EnemyHandler h = person.GetComponent<EnemyHandler>()!;
        h.Damage(h.punchAttack);
        Assert.True(h.isDead);
        Host.RunSeconds(0.5f);
    }

    [Fact]
    public void A_knocked_out_person_comes_back_as_a_fresh_one_of_its_template()
    {
        Street(Vector3.Zero);
        Vector3 away = new(40f, 0f, 40f);
        GameObject person = _population.Spawn(_templates[0], away);
        Host.RunFrames(1);
        var fresh = Look(person);
        Assert.Equal(("Idle", false), (State(person), fresh.fleeing));

        // Next to the robot it runs, is hit once (a flinch), then knocked out: it goes away but is kept.
        person.GetComponent<NavMeshAgent>()!.Warp(RobotAt + new Vector3(0f, 0f, 5f));
        Host.RunSeconds(1f);
        Assert.True(person.GetComponent<TownsfolkWander>()!.isFleeing);
        EnemyHandler h = person.GetComponent<EnemyHandler>()!;
        h.Damage(1f);
        Host.RunFrames(2);
        Assert.Equal(1, person.GetComponent<EnemyFlinch>()!.flinches);
        int points = _scene.Gm.currentPoints;
        KnockOut(person);
        int objects = SceneManager.activeScene.objectCount;
        Assert.Equal(points + ActorsPeople.Points, _scene.Gm.currentPoints);
        Assert.True(EngineObject.Alive(person));
        Assert.False(person.activeInHierarchy);
        Assert.Equal(1, _population.parkedCount);

        // Brought back far from the robot: the same object, as a new person, and no object was made.
        GameObject again = _population.Spawn(_templates[0], away);
        Assert.Same(person, again);
        Assert.Equal(0, _population.parkedCount);
        Host.RunFrames(1);
        Assert.Equal(fresh, Look(again));
        Assert.Equal("Idle", State(again));
        Assert.Equal(objects, SceneManager.activeScene.objectCount);
        Assert.True(Vector3.Distance(away, again.transform.position) < 0.5f);

        // It strolls like any new person, and it can be knocked out and score again.
        Vector3 start = again.transform.position;
        Host.RunSeconds(6f);
        Assert.True(Vector3.Distance(start, again.transform.position) > 1f, "strolled off");
        Assert.False(again.GetComponent<TownsfolkWander>()!.isFleeing);
        KnockOut(again);
        Assert.Equal(points + 2 * ActorsPeople.Points, _scene.Gm.currentPoints);
        Assert.Equal(1, _population.parkedCount);
        AssertNoProblems();
    }

    [Fact]
    public void A_person_cleared_far_from_the_player_is_put_away_and_the_next_spawn_takes_it()
    {
        Street(new Vector3(55f, 0f, 55f));
        GameObject person = _population.Spawn(_templates[1], new Vector3(-55f, 0f, -55f));
        _population.currentHumans = 1;
        Host.RunFrames(3);
        Assert.False(person.activeInHierarchy);
        Assert.True(EngineObject.Alive(person));
        Assert.Equal(0, _population.currentHumans);
        Assert.Equal(1, _population.parkedCount);

        GameObject again = _population.Spawn(_templates[1], new Vector3(50f, 0f, 40f));
        Assert.Same(person, again);
        Host.RunFrames(3);
        // Near the player now, so it stays; it is cleared again once it is far again.
        Assert.True(again.activeInHierarchy);
        again.transform.position = new Vector3(-55f, 0f, -55f);
        again.GetComponent<NavMeshAgent>()!.Warp(new Vector3(-55f, 0f, -55f));
        Host.RunFrames(3);
        Assert.False(again.activeInHierarchy);
        Assert.Equal(1, _population.parkedCount);
    }

    [Fact]
    public void A_spawn_of_an_outfit_none_of_which_waits_takes_another_waiting_person_and_only_an_empty_pool_builds()
    {
        Street(Vector3.Zero);
        GameObject person = _population.Spawn(_templates[2], new Vector3(30f, 0f, 30f));
        Host.RunFrames(1);
        KnockOut(person);
        Assert.Same(person, _population.Spawn(_templates[3], new Vector3(-30f, 0f, 30f)));
        GameObject made = _population.Spawn(_templates[3], new Vector3(-30f, 0f, -30f));
        Assert.NotSame(person, made);
        Assert.True(_population.Made(made));
    }

    [Fact]
    public void A_person_the_population_did_not_make_is_destroyed_as_before()
    {
        Street(Vector3.Zero);
        GameObject stranger = EngineObject.Instantiate(_templates[0], new Vector3(20f, 0f, 20f), Quaternion.Identity);
        Host.RunFrames(1);
        Assert.False(_population.Made(stranger));
        KnockOut(stranger);
        Assert.False(EngineObject.Alive(stranger));
        Assert.Equal(0, _population.parkedCount);
    }

    [Fact]
    public void Knock_outs_and_spawns_in_a_full_street_make_no_new_objects_once_it_met_its_cap()
    {
        Street(Vector3.Zero);
        var people = new List<GameObject>();
        for (int i = 0; i < 4; i++) people.Add(_population.Spawn(_templates[i % _templates.Length], new Vector3(20f + 4f * i, 0f, 30f)));
        Host.RunFrames(2);
        int objects = -1;
        for (int round = 0; round < 4; round++)
        {
            foreach (GameObject p in people) p.GetComponent<EnemyHandler>()!.Damage(1000f);
            // Long enough for the knock-out puffs to end and go back to their own pool.
            Host.RunSeconds(3f);
            Assert.Equal(people.Count, _population.parkedCount);
            for (int i = 0; i < people.Count; i++) people[i] = _population.Spawn(_templates[(i + round) % _templates.Length], new Vector3(-20f - 4f * i, 0f, 30f));
            Host.RunFrames(2);
            // The first round fills the knock-out puffs' pool; from then on nothing is built.
            if (round == 0) objects = SceneManager.activeScene.objectCount;
            Assert.Equal(objects, SceneManager.activeScene.objectCount);
            Assert.All(people, p => Assert.False(p.GetComponent<EnemyHandler>()!.isDead));
        }
    }
}
