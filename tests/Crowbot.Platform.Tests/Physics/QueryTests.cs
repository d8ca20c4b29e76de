/*
 * Checks rays, sphere casts, sphere overlaps and the colliders' geometry helpers against distances
 * worked out by hand from simple shapes. Most tests place a few static colliders and query
 * straight away without stepping, since a query sees newly made colliders at once; a step is run
 * where a moved transform or changed scale has to reach the physics world. Filters by layer and
 * trigger, buffers that are too small, invalid numbers and allocation are covered too. The fixture
 * restores the global trigger setting that one test changes.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Physics;
using Xunit;
using static Crowbot.Platform.Tests.Physics.PhysicsFixture;
using PhysicsApi = Crowbot.Platform.Physics.Physics;

namespace Crowbot.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>Three unit boxes along +X at x = 3, 6 and 9, listed far to near so the creation order is not the answer.</summary>
    private static BoxCollider[] ThreeBoxes() => new[]
    {
        Box("far", new Vector3(9f, 0f, 0f), Vector3.One),
        Box("middle", new Vector3(6f, 0f, 0f), Vector3.One),
        Box("near", new Vector3(3f, 0f, 0f), Vector3.One),
    };

    [Fact]
    public void RaycastAll_through_three_boxes_returns_three_hits_nearest_first()
    {
        using var f = new PhysicsFixture();
        BoxCollider[] boxes = ThreeBoxes();

        // The direction has length 2 on purpose: hit distances must still come out in world units,
        // not in multiples of the vector.
        RaycastHit[] hits = PhysicsApi.RaycastAll(Vector3.Zero, new Vector3(2f, 0f, 0f), 100f);

        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.collider.gameObject.name));
        // Unit boxes centred on 3, 6 and 9 show their near faces at 2.5, 5.5 and 8.5.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(hits, h => Assert.True(Vector3.Distance(h.normal, -Vector3.UnitX) < 1e-3f));
        Assert.True(Vector3.Distance(hits[0].point, new Vector3(2.5f, 0f, 0f)) < 1e-3f);
        // Index 2 is the near box, because ThreeBoxes lists them far to near.
        Assert.Same(boxes[2].transform, hits[0].transform);
        Assert.Null(hits[0].rigidbody);
    }

    [Fact]
    public void RaycastAll_stops_at_the_distance_and_a_ray_starting_inside_a_box_does_not_hit_it()
    {
        using var f = new PhysicsFixture();
        ThreeBoxes();
        // A limit of 6 takes in the faces at 2.5 and 5.5 but not the one at 8.5.
        Assert.Equal(2, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 6f).Length);
        Assert.Equal(new[] { "middle", "far" }, PhysicsApi.RaycastAll(new Vector3(3f, 0f, 0f), Vector3.UnitX).Select(h => h.collider.name));
    }

    [Fact]
    public void RaycastNonAlloc_keeps_the_nearest_hits_that_fit_and_Raycast_gives_the_first()
    {
        using var f = new PhysicsFixture();
        ThreeBoxes();
        // Room for two of the three hits, so the far one must be the one left out.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f));
        Assert.Equal(new[] { "near", "middle" }, buffer.Select(h => h.collider.name));

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit first));
        Assert.Equal("near", first.collider.name);
        Assert.Equal(2.5f, first.distance, 3);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, -Vector3.UnitX, 100f));
        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new Vector3(7f, 0f, 0f), out RaycastHit line));
        Assert.Equal("near", line.collider.name);
        // The segment ends at x = 2, half a unit short of the first face.
        Assert.False(PhysicsApi.Linecast(Vector3.Zero, new Vector3(2f, 0f, 0f)));
    }

    [Fact]
    public void Ray_layers_follow_the_mask_and_the_default_skips_ignore_raycast()
    {
        using var f = new PhysicsFixture();
        BoxCollider[] boxes = ThreeBoxes();
        boxes[2].gameObject.layer = 2; // "Ignore Raycast"
        boxes[1].gameObject.layer = 12;

        Assert.Equal(new[] { "middle", "far" }, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX).Select(h => h.collider.name));
        Assert.Equal(new[] { "middle" }, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, 1 << 12).Select(h => h.collider.name));
        // AllLayers includes layer 2, which the default mask leaves out, so the near box is back.
        Assert.Equal(3, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, PhysicsApi.AllLayers).Length);
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_or_the_global_setting_says_otherwise()
    {
        using var f = new PhysicsFixture();
        Box("solid", new Vector3(6f, 0f, 0f), Vector3.One);
        Box("volume", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true);

        Assert.Equal(2, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX).Length);
        Assert.Single(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // The sphere reaches from x = -1 to 7 and touches both boxes, so only the trigger filter
        // can bring the count down to one.
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(3f, 0f, 0f), 4f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
        PhysicsApi.queriesHitTriggers = false;
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(3f, 0f, 0f), 4f));
        // An explicit Collide on the query wins over the global setting, which is still off here.
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(3f, 0f, 0f), 4f, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide).Length);
    }

    [Fact]
    public void OverlapSphere_tests_the_capsule_surface_not_its_centre_or_its_box()
    {
        using var f = new PhysicsFixture();
        // Axis from y = -1.5 to 1.5, radius 0.5: the bounding box is x in [-0.5, 0.5], y in [-2, 2].
        CapsuleCollider capsule = Capsule("capsule", Vector3.Zero, 0.5f, 4f);

        // Centre 1.2 from the capsule's centre (outside the query sphere), surface 0.7 away (inside it).
        Collider[] found = PhysicsApi.OverlapSphere(new Vector3(1.2f, 0f, 0f), 0.8f);
        Assert.Same(capsule, Assert.Single(found));

        // Near the top corner: the bounding box is 0.42 away, the rounded cap 0.63.
        Assert.True(capsule.bounds.SqrDistance(new Vector3(0.8f, 2.3f, 0f)) < 0.45f * 0.45f);
        // The radius of 0.45 lies between those two distances, so a test against the bounding box
        // alone would wrongly return the capsule.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0.8f, 2.3f, 0f), 0.45f));
    }

    [Theory]
    [InlineData("box", 1.45f, true)]
    [InlineData("box", 1.55f, false)]
    [InlineData("sphere", 1.45f, true)]
    [InlineData("sphere", 1.55f, false)]
    [InlineData("rotated box", 1.9f, true)]
    [InlineData("rotated box", 1.95f, false)]
    public void OverlapSphere_is_exact_for_every_shape(string shape, float distance, bool expected)
    {
        using var f = new PhysicsFixture();
        // Each shape reaches 1 unit from its centre along the test direction; the query sphere has radius 0.5.
        Vector3 direction = Vector3.UnitX;
        // For the box and the upright sphere the limit is 1 + 0.5 = 1.5, so the cases at 1.45 and
        // 1.55 lie just either side of it.
        switch (shape)
        {
            case "box":
                Box("s", Vector3.Zero, new Vector3(2f));
                break;
            case "sphere":
                Sphere("s", Vector3.Zero, 1f);
                break;
            default:
                // A cube turned 45 degrees about Y reaches sqrt(2) = 1.414 along X, so the sphere touches up to 1.914.
                var b = Box("s", Vector3.Zero, new Vector3(2f));
                b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
                break;
        }
        Assert.Equal(expected, PhysicsApi.OverlapSphere(direction * distance, 0.5f).Length == 1);
    }

    [Fact]
    public void OverlapSphere_filters_by_layer_and_NonAlloc_fills_the_buffer()
    {
        using var f = new PhysicsFixture();
        // Boxes stand at x = 0, 2, 4, 6 and 8; the odd ones, at 2 and 6, go on layer 13.
        for (int i = 0; i < 5; i++) Box("b" + i, new Vector3(i * 2f, 0f, 0f), Vector3.One).gameObject.layer = i % 2 == 0 ? 0 : 13;
        Assert.Equal(5, PhysicsApi.OverlapSphere(new Vector3(4f, 0f, 0f), 10f).Length);
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(4f, 0f, 0f), 10f, 1 << 13).Length);

        var buffer = new Collider[3];
        // Five colliders qualify but the result is the number written, which is capped by the
        // buffer length.
        Assert.Equal(3, PhysicsApi.OverlapSphereNonAlloc(new Vector3(4f, 0f, 0f), 10f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.True(PhysicsApi.CheckSphere(new Vector3(8f, 0f, 0f), 0.6f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(8f, 3f, 0f), 0.6f));
    }

    [Fact]
    public void NonAlloc_queries_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        // Integer division and remainder lay out a grid of ten columns and five rows: i = 27 goes
        // to x = 21, z = 6.
        for (int i = 0; i < 50; i++) Box("b" + i, new Vector3(i % 10 * 3f, 0f, i / 10 * 3f), Vector3.One);
        f.Steps(1);
        var colliders = new Collider[64];
        var hits = new RaycastHit[64];
        void Run()
        {
            for (int i = 0; i < 200; i++)
            {
                PhysicsApi.OverlapSphereNonAlloc(new Vector3(i % 30, 0f, 6f), 5f, colliders);
                PhysicsApi.RaycastNonAlloc(new Vector3(-5f, 0f, i % 15), Vector3.UnitX, hits, 100f);
                PhysicsApi.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, 100f);
                PhysicsApi.SphereCast(new Vector3(-5f, 0f, 3f), 0.5f, Vector3.UnitX, out _, 100f);
            }
        }
        // The first pass gets one-time allocations out of the way, so the second measures only
        // what the queries cost each time.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, float.NaN)]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(float.NaN, 1f, 0f, 10f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 10f)]
    public void Bad_input_gives_empty_answers(float originX, float directionX, float directionY, float size)
    {
        using var f = new PhysicsFixture();
        Box("b", new Vector3(5f, 0f, 0f), Vector3.One);
        var origin = new Vector3(originX, 0f, 0f);
        var direction = new Vector3(directionX, directionY, 0f);
        // A zero direction or a bad distance spoils the rays; a bad origin or size spoils everything.
        bool goodRay = originX == 0f && directionX != 0f && size > 0f;
        // A NaN size or origin makes the comparisons in goodRay false, so those rows expect no
        // hits, just like the negative size.
        Assert.Equal(goodRay ? 1 : 0, PhysicsApi.RaycastAll(origin, direction, size).Length);
        Assert.Equal(goodRay, PhysicsApi.Raycast(origin, direction, out _, size));
        Assert.Equal(goodRay, PhysicsApi.SphereCast(origin, 0.2f, direction, out _, size));
        // The direction plays no part in an overlap, so the row with a zero direction still
        // expects the box here.
        bool goodSphere = originX == 0f && size > 0f;
        Assert.Equal(goodSphere ? 1 : 0, PhysicsApi.OverlapSphere(origin, size).Length);
        // An empty buffer gives zero even in the rows where the sphere does reach the box.
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(origin, size, Array.Empty<Collider>()));
        Assert.False(PhysicsApi.SphereCast(origin, -1f, Vector3.UnitX, out _, 10f));
    }

    [Fact]
    public void SphereCast_reports_where_the_swept_sphere_first_touches()
    {
        using var f = new PhysicsFixture();
        Box("wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out RaycastHit hit, 20f));
        Assert.Equal("wall", hit.collider.name);
        // The wall's face is at x = 4.5 and the sphere's centre stops one radius before it, at 4;
        // the distance is the centre's travel, while the point lies on the face.
        Assert.Equal(4f, hit.distance, 2);
        Assert.Equal(4.5f, hit.point.X, 2);
        Assert.True(hit.normal.X < -0.99f);
        // A travel of 3.9 ends 0.1 short of contact.
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 3.9f));
    }

    [Fact]
    public void Sizes_grow_with_the_world_scale()
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var box = Box("box", Vector3.Zero, Vector3.One, parent: parent.transform);
        box.transform.localScale = new Vector3(1f, 2f, 1f);
        var sphere = Sphere("sphere", new Vector3(10f, 0f, 0f), 0.5f);
        // Scaled unevenly, the sphere takes its largest axis: 0.5 * 3 = 1.5. The ray along Z,
        // where the scale is 1, therefore hits after 10 - 1.5 = 8.5.
        sphere.transform.localScale = new Vector3(1f, 3f, 1f);

        // Parent and own scale multiply per axis: (2, 2, 2) by (1, 2, 1) makes a box 4 high, whose
        // top at y = 2 is 8 below the ray's start.
        Assert.Equal(new Vector3(2f, 4f, 2f), box.bounds.size);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit top));
        Assert.Equal(8f, top.distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(10f, 0f, -10f), Vector3.UnitZ, out RaycastHit side));
        Assert.Equal(8.5f, side.distance, 2);

        // Changing a scale later rebuilds the shape at the next step.
        parent.transform.localScale = Vector3.One;
        f.Steps(1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out top));
        // With the parent back at 1 only the box's own Y scale of 2 is left, so its top is at y =
        // 1.
        Assert.Equal(9f, top.distance, 3);
    }

    [Fact]
    public void Queries_see_new_colliders_at_once_and_moved_static_ones_after_the_next_step()
    {
        using var f = new PhysicsFixture();
        BoxCollider box = Box("box", new Vector3(0f, 0f, 0f), Vector3.One);
        // No step has run yet; the query itself must take the new collider into account.
        Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));

        box.transform.position = new Vector3(10f, 0f, 0f);
        f.Steps(1);
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f));

        // Unlike the move above, changes of size and center are checked without a step in between.
        // A depth of 9 reaches z = 4.5, so the probe at z = 4 lies inside.
        box.size = new Vector3(1f, 1f, 9f);
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(10f, 0f, 4f), 0.1f));
        box.center = new Vector3(0f, 5f, 0f);
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(10f, 5f, 4f), 0.1f));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(10f, 0f, 4f), 0.1f));
    }

    [Fact]
    public void Collider_geometry_helpers_match_the_shapes()
    {
        using var f = new PhysicsFixture();
        CapsuleCollider lying = Capsule("capsule", new Vector3(0f, 1f, 0f), 0.5f, 3f);
        // Direction 0 lays the capsule along X. The height of 3 includes the round caps, so it
        // ends 1.5 from its centre.
        lying.direction = 0;
        Near(new Vector3(3f, 1f, 1f), lying.bounds.size);
        Near(new Vector3(1.5f, 1f, 0f), lying.ClosestPoint(new Vector3(5f, 1f, 0f)));
        // A point inside the shape is its own closest point.
        Near(new Vector3(0.2f, 1.1f, 0f), lying.ClosestPoint(new Vector3(0.2f, 1.1f, 0f)));
        BoxCollider box = Box("box", new Vector3(5f, 0f, 0f), new Vector3(2f));
        // The box spans x from 4 to 6 and y from -1 to 1, so (9, 9, 0) is clamped to its edge at
        // (6, 1, 0).
        Near(new Vector3(6f, 1f, 0f), box.ClosestPoint(new Vector3(9f, 9f, 0f)));
        f.Steps(1);
        // In the world the answer comes from the physics body and must agree.
        Near(new Vector3(6f, 1f, 0f), box.ClosestPoint(new Vector3(9f, 9f, 0f)));
        Near(new Vector3(1.5f, 1f, 0f), lying.ClosestPoint(new Vector3(5f, 1f, 0f)));
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, since computed positions can differ from the exact values by
        // rounding.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
