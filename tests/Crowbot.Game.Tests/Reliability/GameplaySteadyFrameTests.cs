using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Navigation;
using Crowbot.Platform.Packages.Weapons;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Reliability;

/// <summary>
/// Free mode in full swing allocates nothing frame to frame: people at their cap, the traffic, the roosters and the
/// enemy cars coming for the player, and the tank's guns and rockets firing every frame into all of it (blasts,
/// knock-outs, people put away and brought back, pooled shots and effects). The one thing left is the physics
/// engine's own stores of contacts and islands, which still grow a few hundred bytes now and then when a fight
/// reaches a size it has not met; that is what the small allowance is for. A person built or a pool grown costs
/// kilobytes, and a per-frame leak of even one small object shows in every frame.
/// </summary>
public class GameplaySteadyFrameTests : GameTestBase
{
    private readonly ITestOutputHelper _out;

    public GameplaySteadyFrameTests(ITestOutputHelper output) : base(1f / 60f, 7)
    {
        _out = output;
    }

    /// <summary>Keeps the tank's triggers down and the level in play: full health, and a score that never reaches the goal.</summary>
    private sealed class TriggersHeld : Behaviour
    {
        public WeaponLauncher[] guns = Array.Empty<WeaponLauncher>();

        protected override void Update()
        {
            if (HealthManager.instance is { } health) health.hp = health.maxHealth;
            if (GameManager.instance is { } gm) gm.currentPoints = 0;
            for (int i = 0; i < guns.Length; i++) guns[i].Shoot();
        }
    }

    [Fact]
    public void Free_mode_with_the_tank_firing_into_a_full_street_allocates_nothing_per_frame()
    {
        ModeSelection.modeNumber = 1;
        GameScenes.RegisterAll();
        Host.LoadScene(GameplayScene.Name);
        Host.RunFrames(2);
        GameManager.instance!.OnObjectiveOK();

        PlayerTransformation forms = PlayerTransformation.instance!;
        Vector3 spot = Array.Find(GameplayCast.Spots, s => s.kind == "Tank").position;
        forms.Player[PlayerTransformation.WalkSlot].transform.position = spot + new Vector3(0f, 0.3f, 0f);
        Host.RunFrames(10);
        Assert.Equal(MyPlayerState.Tank, forms.playerState);
        WeaponLauncher[] guns = forms.Player[PlayerTransformation.TankSlot].GetComponentsInChildren<WeaponLauncher>();
        Assert.Equal(2, guns.Length);
        new GameObject("Triggers Held").AddComponent<TriggersHeld>().guns = guns;

        // People up to the cap round the tank, as the spawners would place them for a player passing by.
        AIContoller population = AIContoller.manager!;
        var rng = new System.Random(5);
        for (int tries = 0; population.currentHumans < population.maxHumans && tries < 400; tries++)
        {
            float angle = (float)(rng.NextDouble() * Math.PI * 2), distance = 20f + (float)rng.NextDouble() * 80f;
            Vector3 p = spot + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 10f, NavMesh.AllAreas)) continue;
            population.Spawn(population.humansPrefabs[population.currentHumans % population.humansPrefabs.Length], hit.position);
            population.currentHumans++;
        }
        Assert.Equal(population.maxHumans, population.currentHumans);

        // Past the first minute and a half: pools filled, every kind of object met, two enemy cars on their way,
        // and the physics engine's stores grown to what a fight of this size needs.
        Host.RunSeconds(95f);
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.RunFrames(1);
            long d = GC.GetAllocatedBytesForCurrentThread() - before;
            total += d;
            if (d > 0)
            {
                allocating++;
                _out.WriteLine($"frame {Host.World.FrameCount}: {d} bytes");
            }
        }
        _out.WriteLine($"{total} bytes in {allocating} of 600 frames; {guns[0].ShotCount + guns[1].ShotCount} shots");
        Assert.False(GameManager.instance!.gameOver);
        Assert.Equal(MyPlayerState.Tank, forms.playerState);
        Assert.True(guns[0].ShotCount + guns[1].ShotCount > 100, "the guns fired");
        Assert.True(allocating <= 4 && total <= 4096, $"{total} bytes in {allocating} of 600 frames");
    }
}
