using System.Numerics;
using Crowbot.Game.Art.Actors;
using Crowbot.Game.City;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Animation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;

namespace Crowbot.Game.Actors;

/// <summary>
/// Templates of the townspeople for the population spawner (<c>AIContoller.humansPrefabs</c>): tagged "Human",
/// on the human layer, strolling the navigation mesh and running from the player, knocked out by a punch or a
/// bullet. Their enemy health is of the rooster kind, so a knock-out scores in free mode and frees a place in the
/// population; a despawner removes them far from the player and out of sight.
/// <code>
/// manager.humansPrefabs = ActorsPeople.CreateTemplates(armory);
/// </code>
/// </summary>
public static class ActorsPeople
{
    public const string HumanTag = "Human";

    public const float Health = 30f;
    public const int Points = 5;

    /// <summary>One template per everyday outfit.</summary>
    public static GameObject[] CreateTemplates(ActorsArmory armory)
    {
        var all = new GameObject[PersonLooks.CivilianCount];
        for (int i = 0; i < all.Length; i++) all[i] = CreateTemplate(i, armory);
        return all;
    }

    public static GameObject CreateTemplate(int outfit, ActorsArmory armory)
    {
        GameObject t = GameObject.CreateTemplate("Person " + outfit);
        t.tag = HumanTag;
        t.layer = CityLayers.Human;
        ActorRig rig = PersonLooks.Create(outfit, t.transform);
        ActorsEnemies.Body(t, 0.3f, 1.75f);
        Animator animator = t.AddComponent<Animator>();
        animator.runtimeAnimatorController = PersonAnimations.Townsfolk;
        NavMeshAgent agent = ActorsEnemies.Agent(t, 1.4f, 0.35f);
        agent.angularSpeed = 240f;
        agent.acceleration = 6f;
        TownsfolkWander wander = t.AddComponent<TownsfolkWander>();
        wander.walkSpeed = 1.2f + 0.1f * (outfit % 4);

        t.AddComponent<GetAnimator>();
        t.AddComponent<EnemyFlinch>();
        EnemyHandler health = t.AddComponent<EnemyHandler>();
        health.type = AIType.Rooster;
        health.SetHealth(Health);
        health.punchAttack = 34f;
        health.bulletDamage = 15f;
        health.neckAttack = 34f;
        health.powerDamage = 34f;
        health.CarDamage = 100f;
        health.points = Points;
        health.destroyParticle = armory.knockoutPuff;
        health.onDeath.AddPersistentListener(health.OnDeath);

        DestroyGameObject despawn = t.AddComponent<DestroyGameObject>();
        despawn.clearDistance = 150f;
        despawn.myRoot = t;
        despawn.myBody = rig[BoneRole.Spine].GetComponentInChildren<MeshRenderer>(includeInactive: true);
        despawn.human = true;
        return t;
    }
}
