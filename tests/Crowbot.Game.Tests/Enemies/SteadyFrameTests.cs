/*
 * Fills one level with enemies, a spawner, despawners and moving water, then checks that stepping
 * it leaves almost no garbage. The scene first runs for 2 s so that start-up allocations fall
 * outside the measured 3 s.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Enemies;

public class SteadyFrameTests : EnemyTestBase
{
    [Fact]
    public void Enemy_brains_spawners_despawners_and_the_water_allocate_nothing_frame_to_frame()
    {
        var s = FreeMode();
        s.Ui.startSpawning = true;
        BakePlaza(200f);
        Robot(new Vector3(0f, 0f, 60f));
        // Melee enemies walking up, human enemies on their idle and patrol cycle, a spawner that finds no one in
        // its band, despawners near the player, the river scrolling.
        for (int i = 0; i < 4; i++) EnemyBuilder.CreateMeleeEnemy("Rooster " + i, new Vector3(i * 3f - 40f, 0f, -60f), distanceToAttack: 1f);
        var points = new GameObject("Way Points");
        for (int i = 0; i < 3; i++) new GameObject("P" + i, points.transform).transform.position = new Vector3(i * 10f - 10f, 0f, -20f);
        for (int i = 0; i < 3; i++) EnemyBuilder.CreateHumanEnemy("Thug " + i, new Vector3(i * 4f, 0f, -20f), points);
        EnemyBuilder.CreatePopulation(new[] { GameObject.CreateTemplate("Person") });
        EnemyBuilder.CreateSpawner(Vector3.Zero, 1 << 8);
        for (int i = 0; i < 3; i++)
        {
            // These stand at the origin, 60 m from the player and inside the 150 m limit, so they
            // keep checking without being removed.
            var person = new GameObject("Person " + i);
            DestroyGameObject d = person.AddComponent<DestroyGameObject>();
            d.myRoot = person;
            d.human = true;
        }
        var river = new GameObject("River");
        river.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Plane(10f, 10f);
        river.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, Color.blue);
        river.AddComponent<WaterMover>();

        Host.RunSeconds(2f);
        // The counter covers the calling thread only, so work on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunSeconds(3f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // At 64 frames a second, 3 s is 192 frames, so the budget is under 3 bytes a frame. Even
        // one tiny object per frame would exceed it, while a rare single allocation still fits.
        Assert.True(allocated < 512, $"{allocated} bytes over 3 s");
    }
}
