/*
 * Exercises small presentation components (timed removal and hiding, sprite flicker, spawning,
 * particles, wreck parts) by building objects in a headless host and stepping it. Every test opens
 * its own host, adds the component, advances frames or seconds, then checks whether objects are
 * alive, active, placed or moving as expected. Time checks sit shortly before and shortly after
 * the deadline, so an effect that fires early fails as surely as one that fires late.
 * Time.timeScale and Physics.gravity are global, so the tests that change them restore them in a
 * finally block.
 */
using System.Numerics;
using Crowbot.Game.Presentation;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Physics;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Presentation;

public class EffectComponentTests
{
    // A power-of-two frame time keeps summed frame times exact, so "after n frames" means exactly n.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// At 64 frames a second, 0.125 s is 8 frames: the object must survive 7 and be gone after the
    /// 8th. A time of 0 still leaves the object alive until one frame has run, as RunFrames(0)
    /// comes before the first check.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.125f, 8)]
    [InlineData(1f, 64)]
    public void destroyAfter_removes_its_object_in_the_frame_its_time_is_reached(float destroyTime, int frames)
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("smoke");
        go.AddComponent<destroyAfter>().destroyTime = destroyTime;

        host.RunFrames(frames - 1);
        Assert.True(go.IsAlive);
        host.RunFrames(1);
        Assert.False(go.IsAlive);
    }

    /// <summary>
    /// The time of 0.0625 s is 4 frames. Two are spent active, then 20 hidden frames must add
    /// nothing, so the object survives the third active frame and goes in the fourth. Had hidden
    /// frames counted, it would be gone by the first check.
    /// </summary>
    [Fact]
    public void destroyAfter_counts_only_the_frames_it_is_active()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("smoke");
        go.AddComponent<destroyAfter>().destroyTime = 0.0625f;
        host.RunFrames(2);
        go.SetActive(false);
        host.RunFrames(20);
        Assert.True(go.IsAlive);
        go.SetActive(true);
        host.RunFrames(1);
        Assert.True(go.IsAlive);
        host.RunFrames(1);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_reshown_disabling_effect_waits_its_full_life_again()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("spark");
        // The object is hidden while the component is set up, so type and life are in place before
        // it is first shown.
        go.SetActive(false);
        var c = go.AddComponent<DisableDestroyAfterTime>();
        c.type = DisableType.disable;
        c.life = 0.5f;
        go.SetActive(true);

        // Hiding and showing at 0.4 s must restart the 0.5 s wait. The next check comes about 0.8
        // s after the first showing but only 0.4 s after the second, so a wait that carried on
        // would already have hidden it. The last 0.12 s takes the second showing to about 0.52 s.
        host.RunSeconds(0.4f);
        go.SetActive(false);
        go.SetActive(true);
        host.RunSeconds(0.4f);
        Assert.True(go.activeSelf, "hid itself before a full life after being shown again");
        host.RunSeconds(0.12f);
        Assert.False(go.activeSelf);
        // The disable type hides the object but must not destroy it.
        Assert.True(go.IsAlive);
    }

    [Fact]
    public void A_destroying_effect_is_gone_after_its_life()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("spark");
        var c = go.AddComponent<DisableDestroyAfterTime>();
        // These two checks pin the defaults the rest of the test relies on: with nothing set, the
        // effect destroys its object after 3 s, so it is alive at 2.9 s and gone at 3.1 s.
        Assert.Equal(3f, c.life);
        Assert.Equal(DisableType.destroy, c.type);
        host.RunSeconds(2.9f);
        Assert.True(go.IsAlive);
        host.RunSeconds(0.2f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void The_disabling_wait_stands_still_while_the_game_is_paused()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("spark");
        go.SetActive(false);
        var c = go.AddComponent<DisableDestroyAfterTime>();
        c.type = DisableType.disable;
        c.life = 0.2f;
        go.SetActive(true);
        // With the time scale at zero the host runs five times the 0.2 s life, and the object must
        // stay visible. Once the scale is back to 1, 0.25 s is enough to finish the wait.
        Time.timeScale = 0f;
        try
        {
            host.RunSeconds(1f);
            Assert.True(go.activeSelf);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        host.RunSeconds(0.25f);
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// The delays are the components' own defaults, as the test sets none. For 2 s the checks fall
    /// at about 1.9 s and 2.05 s, and the second round repeats them to show that the delay starts
    /// afresh on each showing.
    /// </summary>
    [Theory]
    [InlineData(typeof(HideGameObject), 2f)]
    [InlineData(typeof(NewHideGameObjec), 1f)]
    public void Self_hiding_panels_hide_after_their_delay_each_time_they_are_shown(Type kind, float delay)
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("toast");
        if (kind == typeof(HideGameObject))
        {
            go.AddComponent<HideGameObject>();
        }
        else
        {
            go.AddComponent<NewHideGameObjec>();
        }

        host.RunSeconds(delay - 0.1f);
        Assert.True(go.activeSelf);
        host.RunSeconds(0.15f);
        Assert.False(go.activeSelf);

        go.SetActive(true);
        host.RunSeconds(delay - 0.1f);
        Assert.True(go.activeSelf);
        host.RunSeconds(0.15f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void SpriteSwap_flickers_the_first_two_sprites_and_leaves_the_rest()
    {
        using var host = new HeadlessHost(Frame);
        var root = new GameObject("arrow");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", root.transform);
        var c = new GameObject("c", root.transform);
        var swap = root.AddComponent<SpriteSwap>();
        swap.sprites = new[] { a, b, c };
        swap.step = 0.1f;

        // The first frame settles the starting state, a shown and b hidden. Each further 0.1 s is
        // one step and swaps the two; c is checked at the end to show that sprites past the second
        // keep their state.
        host.RunFrames(1);
        Assert.True(a.activeSelf);
        Assert.False(b.activeSelf);
        host.RunSeconds(0.1f);
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        host.RunSeconds(0.1f);
        Assert.True(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.True(c.activeSelf);
    }

    [Fact]
    public void SpriteSwap_with_one_sprite_touches_nothing()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        var root = new GameObject("arrow");
        var only = new GameObject("only", root.transform);
        // The lone sprite starts hidden, so a component that switched it on would be noticed. Half
        // a second of frames must still give a single log line.
        only.SetActive(false);
        root.AddComponent<SpriteSwap>().sprites = new[] { only };
        host.RunSeconds(0.5f);
        Assert.False(only.activeSelf);
        Assert.Equal(1, log.Count("SpriteSwap"));
    }

    [Fact]
    public void fixpos_pins_the_object_to_its_parent_origin()
    {
        using var host = new HeadlessHost(Frame);
        var parent = new GameObject("seat");
        parent.transform.position = new Vector3(5f, 1f, 2f);
        var child = new GameObject("rider", parent.transform);
        child.AddComponent<fixpos>();
        // The offset is set after the component is added, so it is the following frame that has to
        // bring it back to zero. With a zero local position, the child's world position equals its
        // parent's.
        child.transform.localPosition = new Vector3(0.5f, 0.3f, -1f);
        host.RunFrames(1);
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        Assert.Equal(parent.transform.position, child.transform.position);
    }

    [Fact]
    public void SpawnAtPosition_places_one_copy_beside_itself_under_the_same_parent()
    {
        using var host = new HeadlessHost(Frame);
        GameObject template = GameObject.CreateTemplate("crate");
        var parent = new GameObject("props");
        var marker = new GameObject("marker", parent.transform);
        marker.transform.SetPositionAndRotation(new Vector3(3f, 0f, 4f), Rotation.Euler(0f, 90f, 0f));
        marker.AddComponent<SpawnAtPosition>().spawnObject = template;

        // A second frame gives a repeated spawn the chance to show up as a third child. The marker
        // was parented first, so the copy is child 1.
        host.RunFrames(2);
        Assert.Equal(2, parent.transform.childCount);
        Transform copy = parent.transform.GetChild(1);
        Assert.NotSame(template, copy.gameObject);
        // Position and rotation are compared within a small tolerance because they pass through
        // floating-point transform arithmetic.
        Assert.True(Vector3.Distance(marker.transform.position, copy.position) < 1e-4f);
        Assert.True(Rotation.Angle(marker.transform.rotation, copy.rotation) < 0.01f);
    }

    [Fact]
    public void SpawnAtPosition_without_a_template_spawns_nothing_and_says_so_once()
    {
        using var host = new HeadlessHost(Frame);
        using var log = new LogCapture();
        var parent = new GameObject("props");
        new GameObject("marker", parent.transform).AddComponent<SpawnAtPosition>();
        // Three frames would expose a retry or a repeated message. The one child left is the
        // marker itself.
        host.RunFrames(3);
        Assert.Equal(1, parent.transform.childCount);
        Assert.Equal(1, log.Count("SpawnAtPosition"));
    }

    [Fact]
    public void PlayParticle_plays_its_particles_each_time_it_is_shown()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("burst");
        go.SetActive(false);
        ParticleSystem particles = go.AddComponent<ParticleSystem>();
        // Play on awake is turned off so that PlayParticle is what starts the system when the
        // object is shown.
        particles.playOnAwake = false;
        var player = go.AddComponent<PlayParticle>();
        player.particle = particles;

        go.SetActive(true);
        Assert.True(particles.isPlaying);
        // Stopping the particles before the object is hidden ensures the second check sees a new
        // start, not playback left over from the first.
        particles.Stop();
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(particles.isPlaying);
        // These calls have no result to check; the test fails if one of them throws.
        player.Vibrate();
        player.CameraShake();
        player.StopShake();
    }

    [Fact]
    public void PlayParticle_without_particles_does_nothing_when_shown()
    {
        using var host = new HeadlessHost(Frame);
        var go = new GameObject("burst");
        go.SetActive(false);
        // The particle field is left unset, so showing the object must cope without one and leave
        // it active.
        go.AddComponent<PlayParticle>();
        go.SetActive(true);
        host.RunFrames(2);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void A_wreck_kicks_each_active_part_up_once()
    {
        // One frame, one physics step.
        using var host = new HeadlessHost(Time.fixedDeltaTime);
        // Without gravity, the kick is what gives a part its vertical speed.
        Physics.gravity = Vector3.Zero;
        try
        {
            var wreck = new GameObject("wreck");
            wreck.SetActive(false);
            Rigidbody chassis = Part(wreck, "chassis", Vector3.Zero);
            // The door sits one level deeper than the chassis, so the kick has to reach nested
            // parts as well as direct children.
            Rigidbody door = Part(new GameObject("doors", wreck.transform), "door", new Vector3(3f, 0f, 0f));
            Rigidbody hidden = Part(wreck, "spare", new Vector3(-3f, 0f, 0f));
            hidden.gameObject.SetActive(false);
            wreck.AddComponent<DestroyedCar>();

            wreck.SetActive(true);
            host.RunFrames(1);
            // The spare part was inactive when the wreck appeared. Showing it afterwards and
            // running another step proves that the kick is not repeated: it stays at rest, and a
            // second push on the others would double their speed, far beyond the 10% margin.
            hidden.gameObject.SetActive(true);
            host.RunFrames(1);

            // One push of 300 N for one step on a 10 kg part: about 0.6 m/s upwards.
            float expected = 300f / 10f * Time.fixedDeltaTime;
            Assert.InRange(chassis.velocity.Y, expected * 0.9f, expected * 1.1f);
            Assert.InRange(door.velocity.Y, expected * 0.9f, expected * 1.1f);
            Assert.Equal(0f, hidden.velocity.Y, 3);
        }
        finally
        {
            Physics.gravity = new Vector3(0f, -9.81f, 0f);
        }
    }

    /// <summary>
    /// Builds a unit-box body at a world position. The 10 kg mass is the divisor in the expected
    /// speed, and zero drag keeps that speed through the second step. Callers place parts 3 units
    /// apart, so the boxes do not touch and push each other.
    /// </summary>
    private static Rigidbody Part(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = Vector3.One;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.mass = 10f;
        body.drag = 0f;
        return body;
    }
}
