/*
 * Checks particle emission, lifetime, limits and appearance, and that simulating and drawing do
 * not allocate. Each test creates a HeadlessHost with a fixed frame time before any object, so
 * frame counts convert directly to seconds. Make builds a configured system, Play starts it unless
 * playOnAwake does, and RunFrames advances it. The allocation tests first warm up, then compare
 * the thread's allocated bytes before and after a loop.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        var go = new GameObject("Fx");
        // Inactive while being configured, so activation at the end sees the finished settings.
        // Otherwise a system could start playing on its defaults.
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        // Together with playOnAwake off, this leaves a system that emits nothing by itself. Setup
        // runs afterwards, so a test can override both.
        ps.rateOverTime = 0f;
        setup(ps);
        go.SetActive(active);
        return ps;
    }

    [Fact]
    public void A_burst_emits_once_and_the_particles_die_after_their_lifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ParticleSystem ps = Make(p =>
        {
            p.loop = false;
            p.duration = 1f;
            p.startLifetime = 0.5f;
            p.bursts = new[] { new ParticleBurst(0f, 25) };
        });
        ps.Play();
        host.RunFrames(1);
        Assert.Equal(25, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.RunFrames(4);
        // Five frames make 0.25 s, within the 0.5 s lifetime, and the burst has not repeated.
        Assert.Equal(25, ps.particleCount);
        host.RunFrames(6);
        // The particles were born in frame 1 at age 0, so after frame 11 they are ten frames old:
        // 10 * 0.05 = 0.5 s, their whole lifetime.
        Assert.Equal(0, ps.particleCount);
        host.RunFrames(12);
        // By now 23 frames, or 1.15 s, have passed, beyond the 1 s duration of a system that does
        // not loop.
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Looping_bursts_repeat_each_cycle_and_the_rate_spreads_particles_over_time()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ParticleSystem bursts = Make(p =>
        {
            p.duration = 0.5f;
            p.startLifetime = 10f;
            p.bursts = new[] { new ParticleBurst(0.1f, 3) };
        });
        ParticleSystem steady = Make(p =>
        {
            p.duration = 5f;
            p.startLifetime = 10f;
            p.rateOverTime = 20f;
        });
        bursts.Play();
        steady.Play();
        host.RunFrames(40); // 2 s: four cycles
        // Four cycles of 0.5 s with 3 particles each give 12, and the 10 s lifetime ensures none
        // have died.
        Assert.Equal(12, bursts.particleCount);
        // 20 per second for 2 s is 40, with one either way for rounding at frame edges.
        Assert.InRange(steady.particleCount, 39, 41);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_particles_live_and_clear_removes_them()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        ParticleSystem ps = Make(p =>
        {
            p.startLifetime = 1f;
            p.rateOverTime = 10f;
        });
        ps.Play();
        host.RunFrames(5);
        int alive = ps.particleCount;
        // Five frames of 0.1 s at 10 per second give about 5.
        Assert.InRange(alive, 4, 6);
        ps.Stop();
        Assert.False(ps.isEmitting);
        host.RunFrames(1);
        Assert.True(ps.particleCount <= alive);
        Assert.True(ps.particleCount > 0);
        host.RunFrames(12);
        // 13 frames, or 1.3 s, have passed since Stop, longer than the 1 s lifetime, so even the
        // youngest particle is gone.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        host.RunFrames(3);
        Assert.True(ps.particleCount > 0);
        ps.Stop(clear: true);
        // No frame runs after Stop, so clearing must take effect inside the call.
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void The_pool_caps_particles_and_gravity_pulls_them_down()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ParticleSystem ps = Make(p =>
        {
            p.maxParticles = 10;
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
            p.simulationSpace = ParticleSimulationSpace.World;
            // The burst asks for 50 but the pool holds 10; the surplus is dropped, not queued.
            p.bursts = new[] { new ParticleBurst(0f, 50) };
        });
        ps.transform.position = new Vector3(0f, 100f, 0f);
        ps.Play();
        host.RunFrames(10);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.bounds.max.Y < 100f + ps.shapeRadius, "particles should fall");
        // With no start speed, only gravity moves the particles. About 0.45 s of fall at 9.81 m/s²
        // is roughly 1 m, enough to take the centre below 99.5.
        Assert.True(ps.bounds.center.Y < 99.5f);
    }

    [Fact]
    public void Play_on_awake_restarts_on_every_activation_and_deactivation_clears()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ParticleSystem ps = Make(p =>
        {
            p.playOnAwake = true;
            p.startLifetime = 10f;
            p.bursts = new[] { new ParticleBurst(0f, 7) };
        });
        // Play is not called here; the activation at the end of Make starts the system.
        host.RunFrames(2);
        Assert.Equal(7, ps.particleCount);
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        host.RunFrames(1);
        // Exactly 7 again: the burst restarts from time zero, and nothing remains from before the
        // deactivation.
        Assert.Equal(7, ps.particleCount);
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_age()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        ParticleSystem ps = Make(p =>
        {
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = Color.white;
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.colorOverLifetime = new Gradient((0f, Color.white), (1f, Color.black));
            p.bursts = new[] { new ParticleBurst(0f, 1) };
            p.loop = false;
        });
        ps.Play();
        host.RunFrames(1);   // born this frame: age 0
        host.RunFrames(2);   // half a second old
        ParticleSystem.Particle p0 = ps.Live[0];
        ps.Appearance(p0, out float size, out Color color);
        Assert.Equal(0.5f, p0.Age, 3);
        // At half its lifetime the curve gives 0.5, so the size is 2 * 0.5 = 1, and the gradient
        // is midway from white to black.
        Assert.Equal(1f, size, 2);
        Assert.Equal(0.5f, color.r, 2);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_without_allocating()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ParticleSystem parent = Make(p => p.bursts = new[] { new ParticleBurst(0f, 2) });
        ParticleSystem child = Make(p => p.bursts = new[] { new ParticleBurst(0f, 3) });
        child.transform.SetParent(parent.transform);
        parent.Play();
        host.RunFrames(1);
        Assert.Equal(3, child.particleCount);
        parent.Stop(clear: true);
        Assert.Equal(0, child.particleCount);
        // One unmeasured round, so that first-use allocations fall outside the count.
        parent.Play();
        parent.Stop(clear: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            parent.Play();
            parent.Stop(clear: true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        child.Stop(withChildren: false);
        parent.Play(withChildren: false);
        // The child was stopped on its own, so it would be playing here only if the parent's Play
        // had reached it despite the flag.
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Simulating_and_culling_a_busy_scene_allocates_nothing()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        SceneKit.Camera(Vector3.Zero);
        Mesh mesh = MeshPrimitives.Box(Vector3.One);
        var mat = new Material();
        // Lays out 20 columns by 10 rows: integer division makes i / 20 the row, so X runs from
        // -10 to 9 and Y from -5 to 4, all in front of the camera.
        for (int i = 0; i < 200; i++) SceneKit.Box(new Vector3(i % 20 - 10f, i / 20 - 5f, 20f), mat, mesh);
        ParticleSystem ps = Make(p =>
        {
            p.rateOverTime = 200f;
            p.startLifetime = 0.5f;
            p.bursts = new[] { new ParticleBurst(0.2f, 30) };
        });
        ps.transform.position = new Vector3(0f, 0f, 10f);
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        ps.Play();
        RenderSystem rs = host.World.GetSystem<RenderSystem>();
        // Two seconds is four particle lifetimes, so births and deaths have levelled out and
        // buffers have grown before measuring.
        host.RunFrames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // A new position each round keeps the line changing, so the loop does not measure only
            // unchanged geometry.
            line.SetPosition(1, new Vector3(i, 0f, 5f));
            // The two phases are called directly, in frame order, to keep the rest of the host's
            // frame out of the measurement.
            rs.AfterLateUpdate();
            rs.Render();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // This and the next check rule out an empty pass: with no live particles or with the boxes
        // culled, zero bytes would prove little.
        Assert.True(ps.particleCount > 0);
        Assert.True(rs.visibleRendererCount >= 200);
    }
}
