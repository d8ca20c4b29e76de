using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

/// <summary>
/// Layer-masked overlaps walk the colliders of the mask's layers: the answers must be those of the broad-phase
/// query, through layer changes, removals, moves and returns.
/// </summary>
public class LayerIndexTests
{
    private const int Layers = 6;

    /// <summary>A block of static boxes on layers 0-5 (most on 0, as a city's buildings), moving balls and triggers.</summary>
    private static List<Collider> City(System.Random rng)
    {
        var all = new List<Collider>();
        for (int x = 0; x < 20; x++)
        {
            for (int z = 0; z < 20; z++)
            {
                BoxCollider b = Box($"b{x},{z}", new Vector3(x * 6f, 2f, z * 6f), new Vector3(4f, 4f, 4f));
                b.gameObject.layer = rng.Next(10) == 0 ? 1 + rng.Next(Layers - 1) : 0;
                all.Add(b);
            }
        }
        for (int i = 0; i < 30; i++)
        {
            SphereCollider s = Sphere("ball" + i, new Vector3(rng.Next(120), 6f, rng.Next(120)), 0.5f, trigger: i % 5 == 0);
            s.gameObject.layer = rng.Next(Layers);
            Body(s, gravity: false, kinematic: i % 3 == 0);
            all.Add(s);
        }
        return all;
    }

    private static void AssertSameAnswers(PhysicsScene scene, System.Random rng, int queries)
    {
        for (int q = 0; q < queries; q++)
        {
            var centre = new Vector3((float)rng.NextDouble() * 130f - 5f, (float)rng.NextDouble() * 8f, (float)rng.NextDouble() * 130f - 5f);
            float radius = q % 4 == 0 ? 300f : 1f + (float)rng.NextDouble() * 25f;
            int mask = rng.Next(4) switch
            {
                0 => 1 << (1 + rng.Next(Layers - 1)),
                1 => (1 << (1 + rng.Next(Layers - 1))) | (1 << (1 + rng.Next(Layers - 1))),
                2 => rng.Next(1 << Layers),
                _ => ~0,
            };
            var triggers = q % 2 == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
            scene.UseLayerIndex = true;
            Collider[] indexed = PhysicsApi.OverlapSphere(centre, radius, mask, triggers);
            scene.UseLayerIndex = false;
            Collider[] tree = PhysicsApi.OverlapSphere(centre, radius, mask, triggers);
            scene.UseLayerIndex = true;
            Assert.True(Names(tree).SetEquals(Names(indexed)),
                $"query {q} mask {mask:x} r {radius:0.0}: tree [{string.Join(",", Names(tree))}] index [{string.Join(",", Names(indexed))}]");
        }
    }

    private static HashSet<string> Names(Collider[] cs)
    {
        var set = new HashSet<string>();
        foreach (Collider c in cs) Assert.True(set.Add(c.gameObject.name), "listed twice: " + c.gameObject.name);
        return set;
    }

    /// <summary>Each layer lists exactly the enabled colliders on active objects of that layer.</summary>
    private static void AssertIndexMatches(PhysicsScene scene, List<Collider> all)
    {
        for (int layer = 0; layer < Layers; layer++)
        {
            int expected = 0;
            foreach (Collider c in all)
                if (EngineObject.Alive(c) && c.isActiveAndEnabled && c.gameObject.layer == layer) expected++;
            Assert.Equal(expected, scene.IndexedIn(1 << layer));
        }
    }

    [Fact]
    public void Masked_overlaps_answer_as_the_broad_phase_does_through_layer_changes_removals_and_moves()
    {
        using var f = new PhysicsFixture();
        var rng = new System.Random(11);
        List<Collider> all = City(rng);
        PhysicsScene scene = f.System.Scene;
        f.Steps(2);
        AssertIndexMatches(scene, all);
        AssertSameAnswers(scene, rng, 200);
        // A sparse layer is walked through the index, not the tree.
        Assert.True(scene.IndexedIn(1 << 3) * 4 <= scene.IndexedIn(~0));

        for (int round = 0; round < 4; round++)
        {
            for (int k = 0; k < 40; k++)
            {
                Collider c = all[rng.Next(all.Count)];
                if (!EngineObject.Alive(c)) continue;
                switch (rng.Next(6))
                {
                    case 0: c.gameObject.layer = rng.Next(Layers); break;
                    case 1: c.gameObject.SetActive(!c.gameObject.activeSelf); break;
                    case 2: c.enabled = !c.enabled; break;
                    case 3: c.transform.position += new Vector3(rng.Next(-20, 20), 0f, rng.Next(-20, 20)); break;
                    case 4:
                        // Moved to another layer while out of the world, then back in.
                        c.gameObject.SetActive(false);
                        c.gameObject.layer = rng.Next(Layers);
                        c.gameObject.SetActive(true);
                        break;
                    default:
                        if (k % 3 == 0) EngineObject.Destroy(c.gameObject);
                        break;
                }
            }
            // Queries before the step see the changes too (the world is brought up to date first).
            AssertSameAnswers(scene, rng, 50);
            f.Steps(3);
            AssertIndexMatches(scene, all);
            AssertSameAnswers(scene, rng, 100);
        }
    }

    [Fact]
    public void A_layer_change_moves_a_collider_in_the_world_at_once()
    {
        using var f = new PhysicsFixture();
        // Far-away filler, so the box's layers are a small share and the queries go through the index.
        for (int i = 0; i < 12; i++) Box("filler" + i, new Vector3(100f + i * 3f, 0f, 0f), Vector3.One).gameObject.layer = 2;
        BoxCollider box = Box("box", Vector3.Zero, Vector3.One);
        f.Steps(1);
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << 0));
        box.gameObject.layer = 7;
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << 0));
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << 7)));
        box.gameObject.layer = 99; // out of range: layer 0
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 1f, 1 << 0)));
        Assert.Equal(0, f.System.Scene.IndexedIn(1 << 7));
    }
}
